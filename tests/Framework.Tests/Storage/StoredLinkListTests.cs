/*
 * Checks SLinkList against the settings it leaves behind as well as its own view. For a list under
 * key L, L_Origin names the first element's key, L_MaxId holds the next number to hand out,
 * elements sit at L_0, L_1 and so on, and the suffixes _n and _p hold the links to the next and
 * previous element. Reordering tests compare the live list, the raw store read by StoredChain and
 * a second list made by Reread. Tests of damaged layouts write the settings by hand first and only
 * then load a list from them.
 */
using Engine.Testing;
using Framework.Tests.Common;
using OxBasic.Storage;

namespace Framework.Tests.Storage;

/// <summary>The stored linked list: its key layout, every reordering, deletion, and reading damaged layouts.</summary>
public sealed class StoredLinkListTests
{
    private static SLinkList<SInt> NewList(StorageHost host, string key = "Inbox")
    {
        var list = new SLinkList<SInt>();
        // Init both binds the list to the storage and loads whatever is already stored under the
        // key, so settings prepared by a test must be written before this call.
        list.Init(host.Storage, key);
        return list;
    }

    /// <summary>
    /// The new list knows only what the store holds, so a change that the live list made in memory
    /// but did not write shows up as a difference.
    /// </summary>
    private static SLinkList<SInt> Reread(StorageHost host, string key = "Inbox") => NewList(host, key);

    private static List<int> Values(SLinkList<SInt> list) => list.ToList().Select(e => e.Value).ToList();

    /// <summary>A list A, B, C, D holding the numbers 1 to 4.</summary>
    private static (SLinkList<SInt> List, SInt[] E) Abcd(StorageHost host)
    {
        var list = NewList(host);
        var e = new SInt[4];
        for (var i = 0; i < 4; i++)
        {
            // The array keeps creation order whatever happens to the list later: e[i] has the key
            // Inbox_i and the value i + 1.
            e[i] = list.AddLast();
            e[i].Value = i + 1;
        }
        return (list, e);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_AddLast_calls_store_origin_number_and_links_and_read_back_in_order(bool sqlite)
    {
        using var host = new StorageHost(sqlite);
        var list = NewList(host);
        list.AddLast().Value = 10;
        list.AddLast().Value = 20;

        var s = host.Settings;
        Assert.Equal("Inbox_0", s.GetString("Inbox_Origin"));
        Assert.Equal(2, s.GetInt("Inbox_MaxId"));
        Assert.Equal("Inbox_1", s.GetString("Inbox_0_n"));
        Assert.Equal("Inbox_0", s.GetString("Inbox_1_p"));
        // The ends of the chain are marked by absent keys: the first element has no _p and the
        // last has no _n.
        Assert.False(s.HasKey("Inbox_0_p"));
        Assert.False(s.HasKey("Inbox_1_n"));

        var back = Reread(host);
        Assert.Equal(2, back.Count);
        Assert.Equal([10, 20], Values(back));
        Assert.Equal(["Inbox_0", "Inbox_1"], back.ToList().Select(e => e.Key));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AddFirst_puts_a_new_number_in_front(bool sqlite)
    {
        using var host = new StorageHost(sqlite);
        var list = NewList(host);
        list.AddLast();
        list.AddLast();

        var front = list.AddFirst();

        // The number comes from the running counter, not from the place in the list, so the third
        // element made is Inbox_2 although it stands first.
        Assert.Equal("Inbox_2", front.Key);
        Assert.Equal("Inbox_2", host.Settings.GetString("Inbox_Origin"));
        Assert.Equal("Inbox_0", host.Settings.GetString("Inbox_2_n"));
        Assert.Equal("Inbox_2", host.Settings.GetString("Inbox_0_p"));
        Assert.Equal(["Inbox_2", "Inbox_0", "Inbox_1"], StoredChain.Keys(host.Settings, "Inbox"));
        Assert.Equal(3, list.Count);
    }

    [Fact]
    public void AddFirst_on_an_empty_list_makes_the_only_element()
    {
        using var host = new StorageHost(false);
        var list = NewList(host);

        list.AddFirst().Value = 5;
        list.AddLast().Value = 6;

        Assert.Equal([5, 6], Values(list));
        Assert.Equal([5, 6], StoredChain.Values(host.Settings, "Inbox"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Removing_the_middle_element_joins_its_neighbours_and_deletes_its_keys(bool sqlite)
    {
        using var host = new StorageHost(sqlite);
        var list = NewList(host);
        list.AddLast().Value = 1;
        var middle = list.AddLast();
        middle.Value = 2;
        list.AddLast().Value = 3;

        list.Remove(middle);

        Assert.Equal(2, list.Count);
        Assert.Equal([1, 3], Values(list));
        Assert.Equal(["Inbox_0", "Inbox_2"], StoredChain.Keys(host.Settings, "Inbox"));
        // The value and both links of the removed element must go, or its keys would stay behind
        // in the store with nothing leading to them.
        foreach (var key in new[] { "Inbox_1", "Inbox_1_n", "Inbox_1_p" })
            Assert.False(host.Settings.HasKey(key), key);
        Assert.Equal([1, 3], Values(Reread(host)));
    }

    [Theory]
    [InlineData(0, new[] { 2, 3 })]
    [InlineData(2, new[] { 1, 2 })]
    public void Removing_an_end_element_moves_first_or_last(int index, int[] expected)
    {
        using var host = new StorageHost(false);
        var list = NewList(host);
        var e = new[] { list.AddLast(), list.AddLast(), list.AddLast() };
        for (var i = 0; i < 3; i++)
            e[i].Value = i + 1;

        list.Remove(e[index]);

        Assert.Equal(expected, Values(list));
        Assert.Equal(expected, StoredChain.Values(host.Settings, "Inbox"));
        // Adding afterwards shows that the list's last element is right. With index 2 removed, the
        // new element must hang on the one holding 2; linked to the removed one, the 9 would be
        // missing from the stored chain.
        list.AddLast().Value = 9;
        Assert.Equal([.. expected, 9], StoredChain.Values(host.Settings, "Inbox"));
    }

    [Fact]
    public void Removing_the_only_element_deletes_the_origin_and_unknown_elements_are_ignored()
    {
        using var host = new StorageHost(false);
        var list = NewList(host);
        var only = list.AddLast();

        // This element is valid and uses the same storage, but it belongs to no list, so Remove
        // must leave the count at 1.
        var stranger = new SInt();
        stranger.Init(host.Storage, "Elsewhere_0");
        list.Remove(stranger);
        Assert.Equal(1, list.Count);

        list.Remove(only);

        Assert.Equal(0, list.Count);
        Assert.False(host.Settings.HasKey("Inbox_Origin"));
        Assert.Empty(list.ToList());
        Assert.Equal(0, Reread(host).Count);
    }

    /// <summary>
    /// The index refers to the order before the move, and the element lands in front of the one
    /// found there. Moving 1 to index 2 puts it before 3, giving 2, 1, 3, 4; moving it to index 1
    /// changes nothing, as it already stands before 2. Index 3 gives 2, 3, 1, 4, not the end of the
    /// list, and -1 and 4 are out of range and leave the order alone.
    /// </summary>
    [Theory]
    [InlineData(0, 2, new[] { 2, 1, 3, 4 })]
    [InlineData(3, 0, new[] { 4, 1, 2, 3 })]
    [InlineData(1, 1, new[] { 1, 2, 3, 4 })]
    [InlineData(0, 1, new[] { 1, 2, 3, 4 })]
    [InlineData(2, 3, new[] { 1, 2, 3, 4 })]
    [InlineData(3, 1, new[] { 1, 4, 2, 3 })]
    [InlineData(1, 3, new[] { 1, 3, 2, 4 })]
    [InlineData(0, 3, new[] { 2, 3, 1, 4 })]
    [InlineData(0, 4, new[] { 1, 2, 3, 4 })]
    [InlineData(0, -1, new[] { 1, 2, 3, 4 })]
    public void MoveTo_puts_the_element_before_the_one_at_the_position(int element, int index, int[] expected)
    {
        using var host = new StorageHost(false);
        var (list, e) = Abcd(host);

        list.MoveTo(e[element], index);

        Assert.Equal(expected, Values(list));
        Assert.Equal(expected, StoredChain.Values(host.Settings, "Inbox"));
        Assert.Equal(expected, Values(Reread(host)));
        Assert.Equal(4, list.Count);
    }

    /// <summary>
    /// Neighbours are covered in both argument orders, because their links point at each other and
    /// a plain exchange of links would make an element point to itself. Pairs with index 0 or 3
    /// also change the first or last element, and 2 with 2 must do nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 2, new[] { 1, 3, 2, 4 })]
    [InlineData(0, 3, new[] { 4, 2, 3, 1 })]
    [InlineData(3, 0, new[] { 4, 2, 3, 1 })]
    [InlineData(0, 1, new[] { 2, 1, 3, 4 })]
    [InlineData(3, 2, new[] { 1, 2, 4, 3 })]
    [InlineData(0, 2, new[] { 3, 2, 1, 4 })]
    [InlineData(1, 3, new[] { 1, 4, 3, 2 })]
    [InlineData(2, 2, new[] { 1, 2, 3, 4 })]
    public void Switch_exchanges_two_places_with_every_link_following(int a, int b, int[] expected)
    {
        using var host = new StorageHost(false);
        var (list, e) = Abcd(host);

        list.Switch(e[a], e[b]);

        Assert.Equal(expected, Values(list));
        Assert.Equal(expected, StoredChain.Values(host.Settings, "Inbox"));
        Assert.Equal(expected, Values(Reread(host)));
    }

    [Fact]
    public void Switch_and_MoveTo_keep_first_and_last_right_for_later_additions()
    {
        using var host = new StorageHost(false);
        var (list, e) = Abcd(host);

        // The order goes from 1, 2, 3, 4 to 4, 2, 3, 1 by the switch, then to 4, 3, 2, 1 as the 2
        // moves in front of the 1 at index 3. Both ends have changed by the time the two additions
        // rely on them.
        list.Switch(e[0], e[3]);
        list.MoveTo(e[1], 3);
        list.AddFirst().Value = 5;
        list.AddLast().Value = 9;

        Assert.Equal([5, 4, 3, 2, 1, 9], Values(list));
        Assert.Equal([5, 4, 3, 2, 1, 9], StoredChain.Values(host.Settings, "Inbox"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Delete_empties_the_store_and_numbering_still_moves_on(bool sqlite)
    {
        using var host = new StorageHost(sqlite);
        var (list, _) = Abcd(host);

        list.Delete();

        Assert.Equal(0, list.Count);
        Assert.Empty(list.ToList());
        foreach (var key in new[] { "Inbox_Origin", "Inbox_MaxId", "Inbox_0", "Inbox_3", "Inbox_0_n", "Inbox_3_p" })
            Assert.False(host.Settings.HasKey(key), key);

        // The stored MaxId is gone, but the live list keeps its counter: numbers 0 to 3 were used,
        // so the next is 4 and no deleted key is handed out again.
        var next = list.AddLast();
        Assert.Equal("Inbox_4", next.Key);
        Assert.Equal(["Inbox_4"], StoredChain.Keys(host.Settings, "Inbox"));
    }

    [Fact]
    public void ForEach_stops_at_the_first_false_and_Find_answers_the_first_match()
    {
        using var host = new StorageHost(false);
        var (list, e) = Abcd(host);
        var visited = new List<int>();

        list.ForEach(x =>
        {
            visited.Add(x.Value);
            // The element for which the callback returns false has itself been visited, so 2 is in
            // the result and 3 is not.
            return x.Value != 2;
        });

        Assert.Equal([1, 2], visited);
        // Both 3 and 4 match and the first in list order wins. Find returns the list's own element
        // object, so a change to it is a change to the list's element.
        Assert.Same(e[2], list.Find(x => x.Value > 2));
        Assert.Null(list.Find(x => x.Value > 9));
    }

    [Fact]
    public void Record_elements_store_their_members_under_the_element_key()
    {
        using var host = new StorageHost(false);
        var list = new SLinkList<Inner>();
        list.Init(host.Storage, "People");

        var first = list.AddLast();
        // A new record element answers with the default from the SDef attribute on Inner.name
        // before anything is assigned.
        Assert.Equal("anon", first.name!.Value);
        first.name.Value = "Ada";
        list.AddLast().name!.Value = "Bob";

        Assert.Equal("Ada", host.Settings.GetString("People_0_name"));
        var back = new SLinkList<Inner>();
        back.Init(host.Storage, "People");
        Assert.Equal(["Ada", "Bob"], back.ToList().Select(p => p.name!.Value));

        // Removal is done on the reread list, so it must find and delete the member keys of a
        // record that was loaded, not created, by that list.
        back.Remove(back.ToList()[0]);
        Assert.False(host.Settings.HasKey("People_0_name"));
    }

    [Fact]
    public void A_list_survives_a_restart_of_the_engine_in_its_new_order()
    {
        using var folder = new PersistentFolder();
        // The using block shuts the first engine down before the second starts, so the second list
        // can only see what reached the folder on disk.
        using (folder.Start())
        {
            var list = new SLinkList<SString>();
            list.Init(new PrefsStorage(), "Names");
            foreach (var n in new[] { "a", "b", "c" })
                list.AddLast().Value = n;
            // This snapshot keeps the order a, b, c. Moving c to the front gives c, a, b, and
            // items[1] is still b, so c, a remains.
            var items = list.ToList();
            list.MoveTo(items[2], 0);
            list.Remove(items[1]);
        }

        using (folder.Start())
        {
            var list = new SLinkList<SString>();
            list.Init(new PrefsStorage(), "Names");
            Assert.Equal(["c", "a"], list.ToList().Select(s => s.Value));
            // Three numbers were used before the restart, so getting 3 shows that the counter was
            // stored too and does not restart from the two remaining elements.
            Assert.Equal("Names_3", list.AddLast().Key);
        }
    }

    [Theory]
    [InlineData("Inbox_1", new[] { 1, 2 }, "Inbox_1_n")]
    [InlineData("Inbox_0", new[] { 1 }, "Inbox_0_n")]
    public void A_chain_that_leads_back_ends_at_the_repeated_key_with_an_error_and_its_link_is_dropped(string loopingElement, int[] expected, string droppedLink)
    {
        using var host = new StorageHost(false);
        using var log = new LogRecorder();
        var s = host.Settings;
        s.SetString("Inbox_Origin", "Inbox_0");
        s.SetInt("Inbox_MaxId", 2);
        s.SetInt("Inbox_0", 1);
        s.SetInt("Inbox_1", 2);
        // In the first case the chain runs Inbox_0, Inbox_1 and back to Inbox_0. In the second,
        // Inbox_0 links to itself and the stored Inbox_1 is never reached, so only the value 1 is
        // read.
        if (loopingElement == "Inbox_1")
            s.SetString("Inbox_0_n", "Inbox_1");
        s.SetString(loopingElement + "_n", "Inbox_0");

        var list = Reread(host);

        Assert.Equal(expected, Values(list));
        Assert.Equal(expected.Length, list.Count);
        Assert.Contains(log.Errors, e => e.Contains("Inbox") && e.Contains(droppedLink));
        // Loading also repairs the store by deleting the link that closed the loop, so the next
        // read gives the same elements.
        Assert.False(s.HasKey(droppedLink));
        Assert.Equal(expected, Values(Reread(host)));
    }

    [Fact]
    public void A_removed_element_does_not_come_back_through_a_stale_looping_link()
    {
        using var host = new StorageHost(false);
        var s = host.Settings;
        s.SetString("Inbox_Origin", "Inbox_0");
        s.SetInt("Inbox_MaxId", 3);
        for (var i = 0; i < 3; i++)
            s.SetInt($"Inbox_{i}", i + 1);
        s.SetString("Inbox_0_n", "Inbox_1");
        s.SetString("Inbox_1_n", "Inbox_2");
        // The last element leads back to the first, which is then removed. If this link survived,
        // a reread would follow it to Inbox_0 and yield that element again with its default,
        // giving 2, 3, 0.
        s.SetString("Inbox_2_n", "Inbox_0");

        var list = Reread(host);
        list.Remove(list.ToList()[0]);

        Assert.Equal([2, 3], Values(Reread(host)));
    }

    [Fact]
    public void A_cut_chain_yields_an_element_with_its_defaults_and_ends_there()
    {
        using var host = new StorageHost(false);
        var s = host.Settings;
        s.SetString("Inbox_Origin", "Inbox_0");
        s.SetInt("Inbox_MaxId", 8);
        s.SetInt("Inbox_0", 1);
        // Nothing is stored under Inbox_7. The link alone is enough to make an element, which
        // reads as 0, and with no Inbox_7_n the chain stops there.
        s.SetString("Inbox_0_n", "Inbox_7");

        var list = Reread(host);

        Assert.Equal([1, 0], Values(list));
        Assert.Equal("Inbox_7", list.ToList()[1].Key);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_damaged_MaxId_never_hands_out_the_key_of_an_element_in_the_list(int? storedMaxId)
    {
        using var host = new StorageHost(false);
        using var log = new LogRecorder();
        var s = host.Settings;
        s.SetString("Inbox_Origin", "Inbox_0");
        s.SetInt("Inbox_0", 1);
        s.SetString("Inbox_0_n", "Inbox_1");
        s.SetInt("Inbox_1", 2);
        s.SetString("Inbox_1_p", "Inbox_0");
        // The null case leaves the key out altogether, so an absent counter is tested next to a
        // zero and a negative one.
        if (storedMaxId is { } id)
            s.SetInt("Inbox_MaxId", id);

        var list = Reread(host);
        var added = list.AddLast();
        added.Value = 3;

        // Elements 0 and 1 are in the chain, so the next number must be 2 whatever MaxId says.
        // Taking the stored 0 at its word would give out Inbox_0 and overwrite the first element.
        Assert.Equal("Inbox_2", added.Key);
        Assert.Equal([1, 2, 3], StoredChain.Values(s, "Inbox"));
        Assert.NotEmpty(log.Errors);
    }

    [Fact]
    public void An_absent_or_empty_origin_reads_as_an_empty_list()
    {
        using var host = new StorageHost(false);
        // A forward link without an origin is no list: reading starts only at Inbox_Origin, and an
        // empty text there counts the same as no key.
        host.Settings.SetString("Inbox_0_n", "Inbox_1");
        Assert.Equal(0, Reread(host).Count);

        host.Settings.SetString("Inbox_Origin", "");
        var list = Reread(host);

        Assert.Equal(0, list.Count);
        Assert.Equal("Inbox_0", list.AddLast().Key);
    }

    [Fact]
    public void A_list_before_Init_works_in_memory_and_touches_no_store()
    {
        using var host = new StorageHost(false);
        var list = new SLinkList<SInt>();

        list.AddLast().Value = 1;
        list.AddFirst().Value = 0;
        // The additions give 0, 1, and the switch turns that into 1, 0, so adding at both ends and
        // reordering work with no storage bound.
        list.Switch(list.ToList()[0], list.ToList()[1]);

        Assert.Equal([1, 0], Values(list));
        Assert.Empty(host.Storage.Writes);
    }
}
