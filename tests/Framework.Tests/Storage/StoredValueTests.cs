/*
 * Checks typed values that mirror entries of a key-value store, and records that group such values
 * under a common key prefix. Most tests create a StorageHost, call Init with its Storage and a
 * key, change the value, and then compare two views: host.Storage.Writes, the ordered log of write
 * operations, and host.Settings, the entries that are stored. Init ties a value to a store, so it
 * has to run before any change that should be persisted. PrefsStorage is tested separately, both
 * with and without a running engine, and once across an engine restart on a single folder.
 */
using Engine.Testing;
using Engine.Settings;
using Framework.Tests.Common;
using OxBasic.Storage;

namespace Framework.Tests.Storage;

/// <summary>Stored values and records, against the in-memory store and the SQLite store.</summary>
public sealed class StoredValueTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_record_member_reads_its_default_and_writes_only_real_changes_under_record_underscore_field(bool sqlite)
    {
        using var host = new StorageHost(sqlite);
        var shop = new Shop();
        shop.Init(host.Storage, "Shop");

        Assert.Equal(100, shop.coins!.Value);
        // Reading the default of 100 must not store it, so a member nobody has changed leaves no
        // trace in the store.
        Assert.Empty(host.Storage.Writes);

        // The comparison is with the current value, not with the stored entry: assigning 100
        // writes nothing even though the key has never been stored.
        shop.coins.Value = 100;
        Assert.Empty(host.Storage.Writes);

        shop.coins.Value = 5;
        Assert.Equal(["int Shop_coins=5"], host.Storage.Writes);
        // The fallback of -1 differs from both the default 100 and the new value 5, so a missing
        // entry could not pass for a stored one.
        Assert.Equal(5, host.Settings.GetInt("Shop_coins", -1));
        Assert.Equal("Shop_coins", shop.coins.Key);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_nested_record_extends_the_key_one_level_per_record(bool sqlite)
    {
        using var host = new StorageHost(sqlite);
        var shop = new Shop();
        shop.Init(host.Storage, "Shop");

        Assert.Equal("anon", shop.inner!.name!.Value);
        shop.inner.name.Value = "Ada";

        // The key grows by one field name per level: "Shop", then "Shop_inner", then
        // "Shop_inner_name".
        Assert.Equal("Ada", host.Settings.GetString("Shop_inner_name"));
        Assert.Equal("Shop_inner", shop.inner.Key);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Values_already_stored_are_read_at_Init(bool sqlite)
    {
        using var host = new StorageHost(sqlite);
        // Seeding goes through Settings, which does not add to Writes, so the last check of this
        // test covers Init and the reads alone. It has to happen before Init, which is when stored
        // values are picked up.
        host.Settings.SetInt("Shop_coins", 7);
        host.Settings.SetFloat("Shop_rate", 0.25f);
        host.Settings.SetString("Shop_title", "Market");
        host.Settings.SetInt("Shop_inner_level", 3);

        var shop = new Shop();
        shop.Init(host.Storage, "Shop");

        Assert.Equal(7, shop.coins!.Value);
        Assert.Equal(0.25f, shop.rate!.Value);
        Assert.Equal("Market", shop.title!.Value);
        Assert.Equal(3, shop.inner!.level!.Value);
        // The sibling level is stored but name is not, so defaults are applied per member and not
        // per record.
        Assert.Equal("anon", shop.inner.name!.Value);
        Assert.Empty(host.Storage.Writes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Deleting_a_record_removes_every_member_key_and_resets_every_member(bool sqlite)
    {
        using var host = new StorageHost(sqlite);
        var shop = new Shop();
        shop.Init(host.Storage, "Shop");
        // Every value set here differs from its default, because assigning a default writes
        // nothing and its key would then be missing even without Delete.
        shop.coins!.Value = 5;
        shop.rate!.Value = 9f;
        shop.title!.Value = "Market";
        shop.inner!.name!.Value = "Ada";
        shop.inner.level!.Value = 2;
        shop.history!.AddLast().Value = 4;

        shop.Delete();

        // The list is stored under several keys: Origin and MaxId next to one key per element,
        // here 0 for the first one added. The key is also passed as the assertion message so that
        // a failure names it.
        foreach (var key in new[] { "Shop_coins", "Shop_rate", "Shop_title", "Shop_inner_name", "Shop_inner_level", "Shop_history_Origin", "Shop_history_MaxId", "Shop_history_0" })
            Assert.False(host.Settings.HasKey(key), key);
        // Delete must reset the values in memory too; otherwise the record would go on reporting 5
        // after its entry is gone.
        Assert.Equal(100, shop.coins.Value);
        Assert.Equal(1.5f, shop.rate.Value);
        Assert.Equal("none", shop.title.Value);
        Assert.Equal("anon", shop.inner.name.Value);
        Assert.Equal(0, shop.history.Count);
    }

    [Fact]
    public void Setting_Def_after_Init_keeps_Value_and_a_later_Delete_resets_to_the_new_default()
    {
        using var host = new StorageHost(false);
        var value = new SInt { Def = 1 };
        value.Init(host.Storage, "lives");

        value.Def = 3;
        // Value was settled from the Def of 1 during Init. A later change of Def only matters for
        // the next reset and writes nothing.
        Assert.Equal(1, value.Value);
        Assert.Empty(host.Storage.Writes);

        value.Value = 2;
        value.Delete();

        Assert.Equal(3, value.Value);
        Assert.False(host.Settings.HasKey("lives"));
        // Going back to 3 is not logged as a write of its own: the log holds the assignment of 2
        // and the delete, in that order.
        Assert.Equal(["int lives=2", "delete lives"], host.Storage.Writes);
    }

    /// <summary>
    /// NaN is the demanding case: NaN == NaN is false, so a plain == check would see a change each
    /// time and write again.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void An_SFloat_set_to_its_current_value_writes_nothing(float v)
    {
        using var host = new StorageHost(false);
        var value = new SFloat();
        value.Init(host.Storage, "f");
        value.Value = v;
        // Drops whatever the first assignment logged, so that only the repeated one is judged.
        host.Storage.Writes.Clear();

        value.Value = v;

        Assert.Empty(host.Storage.Writes);
    }

    [Fact]
    public void An_SString_compares_by_content()
    {
        using var host = new StorageHost(false);
        var value = new SString();
        value.Init(host.Storage, "s");
        value.Value = "ab";
        host.Storage.Writes.Clear();

        // Building the string from characters gives a separate object with equal content, so a
        // comparison by reference would log a write here.
        value.Value = new string(['a', 'b']);
        Assert.Empty(host.Storage.Writes);

        value.Value = "abc";
        Assert.Equal(["text s=abc"], host.Storage.Writes);
    }

    [Fact]
    public void A_record_field_of_unsupported_type_is_reported_and_skipped_and_the_rest_is_read()
    {
        using var host = new StorageHost(false);
        using var log = new LogRecorder();
        var record = new WithText();

        record.Init(host.Storage, "R");

        // On a collection of strings this looks for an equal entry, not a substring, so the logged
        // message has to match exactly, spelling included.
        Assert.Contains("text no suppot!", log.Errors);
        Assert.Null(record.text);
        // One unsupported field does not abort Init: the supported one is still created and gets
        // its usual key.
        Assert.NotNull(record.after);
        Assert.Equal("R_after", record.after.Key);
    }

    [Fact]
    public void A_field_of_the_abstract_stored_value_type_is_not_supported()
    {
        using var host = new StorageHost(false);
        using var log = new LogRecorder();
        var record = new WithAbstract();

        record.Init(host.Storage, "R");

        // An abstract type cannot be instantiated, so Init reports the field by name and leaves it
        // null, as it does for an unsupported type.
        Assert.Contains("anything no suppot!", log.Errors);
        Assert.Null(record.anything);
        Assert.NotNull(record.after);
    }

    [Fact]
    public void A_record_that_contains_its_own_type_is_reported_instead_of_recursing_without_end()
    {
        using var host = new StorageHost(false);
        using var log = new LogRecorder();
        var record = new Recursive();

        record.Init(host.Storage, "R");

        // Creating a Recursive inside each Recursive would never end, so Init leaves the repeating
        // field null and still sets up the ordinary member beside it.
        Assert.NotNull(record.a);
        Assert.Null(record.again);
        Assert.Contains(log.Errors, e => e.Contains("again") && e.Contains("Recursive"));
    }

    [Fact]
    public void Deleting_a_record_before_Init_does_nothing_to_the_store()
    {
        using var host = new StorageHost(false);

        // No Init has given this record a store or a key, so Delete also has to get through
        // without throwing.
        new Shop().Delete();

        Assert.Empty(host.Storage.Writes);
    }

    [Fact]
    public void Values_without_a_key_live_in_memory_only()
    {
        using var host = new StorageHost(false);
        var i = new SInt { Def = 4 };
        var f = new SFloat();
        var s = new SString();

        i.Value = 1;
        f.Value = 2f;
        s.Value = "three";
        // Delete works without a store as well: it puts the value back to its Def of 4, while the
        // other two keep what was assigned.
        i.Delete();

        Assert.Equal(4, i.Value);
        Assert.Equal(2f, f.Value);
        Assert.Equal("three", s.Value);
        Assert.Equal("", s.Key);
    }

    [Fact]
    public void PrefsStorage_without_a_running_engine_answers_defaults_and_says_why()
    {
        using var log = new LogRecorder();
        // No StorageHost is created in this test, so the storage finds no running engine to pass
        // its calls to.
        var storage = new PrefsStorage();

        storage.SetInt("k", 1);
        // The 1 set just before is not kept anywhere, so the read answers with the caller's
        // fallback of 9.
        Assert.Equal(9, storage.GetInt("k", 9));
        Assert.Equal("d", storage.GetSrting("k", "d"));
        storage.Delete("k");
        storage.Save();

        Assert.NotEmpty(log.Errors);
        Assert.All(log.Errors, e => Assert.Contains("no engine host", e));
    }

    [Fact]
    public void PrefsStorage_maps_each_operation_onto_the_settings_store()
    {
        using var host = new StorageHost(false);
        var storage = new PrefsStorage();

        storage.SetInt("i", 3);
        storage.SetFloat("f", 2.5f);
        storage.SetSrting("s", "t");
        // Deleting a key that was never stored must pass quietly and leave the other entries
        // alone.
        storage.Delete("absent");
        storage.Delete("i");

        Assert.False(host.Settings.HasKey("i"));
        Assert.Equal(2.5f, storage.GetFloat("f", 0f));
        Assert.Equal("t", storage.GetSrting("s", ""));
        Assert.Equal(8, storage.GetInt("i", 8));
    }

    [Fact]
    public void A_record_survives_a_restart_of_the_engine_on_the_same_data_folder()
    {
        // The folder outlives both engine runs. Each inner using block is one run, and disposing
        // the first ends it before the second starts on the same data.
        using var folder = new PersistentFolder();
        using (folder.Start())
        {
            var shop = new Shop();
            shop.Init(new PrefsStorage(), "Shop");
            shop.coins!.Value = 42;
            // Nothing here calls Save, so the values have to reach the folder by the time the
            // first run has been disposed.
            shop.inner!.name!.Value = "Ada";
        }

        using (folder.Start())
        {
            // Reading the raw entry before any record exists in this run shows that 42 came from
            // the folder and not from a record's memory.
            Assert.Equal(42, SettingsStore.Current.GetInt("Shop_coins"));
            var shop = new Shop();
            shop.Init(new PrefsStorage(), "Shop");
            Assert.Equal(42, shop.coins!.Value);
            Assert.Equal("Ada", shop.inner!.name!.Value);
            Assert.Equal(1.5f, shop.rate!.Value);
        }
    }
}
