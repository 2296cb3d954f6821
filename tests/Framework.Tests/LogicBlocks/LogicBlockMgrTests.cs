/*
 * Tests LogicBlockMgr, a static manager that switches between named blocks and updates them. Each
 * test starts from a reset manager with Menu, which caches an asset, and Level and Shop, which
 * have no cache. Goto leaves the current block and enters the named one, handing over Parameter;
 * OnUpdate then updates the current block, which loads its cache, and any left block still
 * clearing. The loader's handle count shows whether the asset is held or released.
 */
using Engine.Assets;
using Framework.Tests.Cache;
using OxBasic.Common;

namespace Framework.Tests.LogicBlocks;

/// <summary>The process-wide machine of logic blocks: switching, the handed-over parameter, caches cleared on leaving.</summary>
public sealed class LogicBlockMgrTests : CacheHost
{
    private const string MenuAsset = "Blocks/menu.txt";
    private readonly TestBlock _menu;
    private readonly TestBlock _level;
    private readonly TestBlock _shop;

    public LogicBlockMgrTests()
    {
        // The manager is static, so registrations from an earlier test must go before the blocks
        // are added.
        LogicBlockMgr.Reset();
        Host.WriteAsset(MenuAsset, "menu text");
        _menu = new TestBlock("Menu", MenuAsset);
        _level = new TestBlock("Level");
        _shop = new TestBlock("Shop");
        foreach (var block in new[] { _menu, _level, _shop })
            LogicBlockMgr.AddState(block);
    }

    public override void Dispose()
    {
        LogicBlockMgr.Reset();
        base.Dispose();
    }

    [Fact]
    public void The_entered_block_reads_the_parameter_which_is_none_once_Goto_returns()
    {
        LogicBlockMgr.Parameter = 7;

        var current = LogicBlockMgr.Goto("Level");

        Assert.Same(_level, current);
        Assert.Same(_level, LogicBlockMgr.CurBlock);
        // The value was recorded during entry, so it was readable then; the check below shows it
        // gone afterwards.
        Assert.Equal([7], _level.ParametersAtEnter);
        Assert.Null(LogicBlockMgr.Parameter);
    }

    [Fact]
    public void Going_to_the_current_block_answers_it_and_leaves_the_parameter_as_it_was()
    {
        LogicBlockMgr.Goto("Level");
        LogicBlockMgr.Parameter = "keep";

        Assert.Same(_level, LogicBlockMgr.Goto("Level"));

        // No switch took place, so the parameter is not used up and the block is neither entered
        // again nor ended.
        Assert.Equal("keep", LogicBlockMgr.Parameter);
        Assert.Single(_level.ParametersAtEnter);
        Assert.Equal(0, _level.Ends);
    }

    [Fact]
    public void Going_to_an_unregistered_name_answers_the_block_before_logs_and_clears_the_parameter()
    {
        LogicBlockMgr.Goto("Level");
        LogicBlockMgr.Parameter = "lost";

        Assert.Same(_level, LogicBlockMgr.Goto("Nowhere"));

        // Unlike a Goto to the current block, a failed one does use up the parameter, though the
        // current block stays in place.
        Assert.Null(LogicBlockMgr.Parameter);
        Assert.Equal(["[ara]StateMachine no state:Nowhere"], Log.Errors);
        Assert.Equal(0, _level.Ends);
    }

    [Fact]
    public void A_block_loads_its_cache_through_the_per_frame_update()
    {
        LogicBlockMgr.Goto("Menu");
        Assert.True(_menu.HaveCache);
        // Entering creates the cache but does not fill it; the entry appears only after an update.
        Assert.Null(_menu.GetRes<CacheAsset>("text"));

        LogicBlockMgr.OnUpdate();

        var text = _menu.GetRes<CacheAsset>("text");
        Assert.Equal("menu text", Assert.IsType<TextAsset>(text!.asset).Text);
        Assert.Equal(1, Loader.HandleCount(MenuAsset));
    }

    [Fact]
    public void Asking_for_a_cache_entry_as_another_entry_type_is_logged_and_answers_none()
    {
        LogicBlockMgr.Goto("Menu");
        LogicBlockMgr.OnUpdate();

        Assert.Null(_menu.GetRes<CacheWait>("text"));

        // The error names both the key and the requested type. The entry itself exists, which is
        // what separates this from a missing key.
        Assert.Contains(Log.Errors, e => e.Contains("'text'") && e.Contains("CacheWait"));
    }

    [Fact]
    public void Leaving_a_block_with_cached_data_clears_its_cache_at_once_and_it_is_forgotten_at_the_next_update()
    {
        LogicBlockMgr.Goto("Menu");
        LogicBlockMgr.OnUpdate();

        LogicBlockMgr.Goto("Level");
        Assert.Same(_menu, LogicBlockMgr.LastCloseBlock);
        Assert.False(_menu.clearing);
        // Clearing finished within Goto, before any update, and the handle count of 0 shows the
        // asset was released. Menu is still remembered as the last closed block until the update
        // below.
        Assert.False(_menu.HaveCache);
        Assert.Null(_menu.GetRes<CacheAsset>("text"));
        Assert.Equal(0, Loader.HandleCount(MenuAsset));
        // Taken after leaving, so the comparison shows that a block already done clearing gets no
        // further update.
        var menuUpdates = _menu.Updates;

        LogicBlockMgr.OnUpdate();

        Assert.Null(LogicBlockMgr.LastCloseBlock);
        Assert.Equal(menuUpdates, _menu.Updates);
        Assert.Equal(1, _level.Updates);
    }

    [Fact]
    public void A_left_block_whose_clearing_takes_frames_is_updated_until_it_is_done()
    {
        var slow = new TestBlock("Slow", MenuAsset) { SlowClearUpdates = 2 };
        LogicBlockMgr.AddState(slow);
        LogicBlockMgr.Goto("Slow");
        LogicBlockMgr.Goto("Level");
        var before = slow.Updates;

        var lastCloseAfterEachUpdate = new List<bool>();
        for (var i = 0; i < 4; i++)
        {
            LogicBlockMgr.OnUpdate();
            lastCloseAfterEachUpdate.Add(LogicBlockMgr.LastCloseBlock is not null);
        }

        Assert.Equal(2, slow.Updates - before);
        // The first two updates still run Slow's clearing. The third finds it finished and drops
        // it without updating it, which gives two updates in all, while Level is updated in all
        // four.
        Assert.Equal([true, true, false, false], lastCloseAfterEachUpdate);
        Assert.Equal(4, _level.Updates);
    }

    [Fact]
    public void A_block_without_a_cache_answers_no_entries_and_leaving_it_records_nothing()
    {
        LogicBlockMgr.Goto("Level");

        Assert.False(_level.HaveCache);
        Assert.Null(_level.GetRes<CacheAsset>("text"));
        LogicBlockMgr.Goto("Shop");

        // Level did end, but with no cache there is nothing to clear, so it is not recorded as the
        // last closed block.
        Assert.Null(LogicBlockMgr.LastCloseBlock);
        Assert.Equal(1, _level.Ends);
        Assert.False(_level.clearing);
    }

    [Fact]
    public void A_block_entered_again_fills_its_cleared_cache_anew()
    {
        LogicBlockMgr.Goto("Menu");
        LogicBlockMgr.OnUpdate();
        LogicBlockMgr.Goto("Level");

        // No update has run since Menu was left, so it is entered again before the manager has
        // forgotten it as the last closed block.
        LogicBlockMgr.Goto("Menu");
        LogicBlockMgr.OnUpdate();

        Assert.Equal("menu text", Assert.IsType<TextAsset>(_menu.GetRes<CacheAsset>("text")!.asset).Text);
        // One handle, not two: leaving released the first and the new fill took another.
        Assert.Equal(1, Loader.HandleCount(MenuAsset));
        Assert.Empty(Log.Errors);
    }
}
