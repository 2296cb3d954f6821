using Engine;
using Engine.Assets;
using Game.Net;
using InformationCollection;
using OxBasic.AD;
using OxBasic.Common;
using OxBasic.Net;
using OxBasic.UI;

namespace Game.Flow;

/// <summary>
/// The application root: made on first use, kept across scene loads, and owner of the framework services for
/// the whole run. Its set-up builds the services in a fixed order, each relying on those made before it.
/// </summary>
public sealed class GameMain : ScriptComponent
{
    private static readonly HostLocal<GameMain> s_ins = new();

    private static GameMain? _ins
    {
        get => s_ins.Value;
        set => s_ins.Value = value;
    }

    /// <summary>The asset loader through which all game and UI assets named by path are loaded.</summary>
    public AssetLoader Assets { get; private set; } = null!;

    /// <summary>The UI manager through which every panel of the game is opened.</summary>
    public UIMgr UIMgr { get; private set; } = null!;

    /// <summary>The message client to the studio's statistics server.</summary>
    public NetMgr NetMgr { get; private set; } = null!;

    /// <summary>The leaderboard client; null unless the leaderboard is switched on.</summary>
    public RankConnect? RankConnect { get; private set; }

    /// <summary>The configuration loader over <see cref="Assets"/>, with nothing preloaded.</summary>
    public ConfigMgr ConfigMgr { get; private set; } = null!;

    /// <summary>The information-collection (analytics) manager; it routes the level events and the ad statistics.</summary>
    public ICMgr ICMgr { get; private set; } = null!;

    /// <summary>The ad centre, on its packaged placement document; advanced every frame, never asked for an ad by the game.</summary>
    public ADCenter ADCenter { get; private set; } = null!;

    /// <summary>The application root, built (with its services) on first use.</summary>
    public static GameMain Ins
    {
        get
        {
            if (_ins != null)
                return _ins;
            var obj = new SceneObject("GameMain");
            _ins = obj.AddComponent<GameMain>();
            obj.KeepAcrossLoads();
            return _ins;
        }
    }

    protected override void OnCreated()
    {
        CreateAssetLoader();
        CreateUIManager();
        // The desktop keys (pause, retry, mute) live as long as the root.
        Owner.AddComponent<GameKeys>();
        CreateNetManager();
        CreateConfigMgr();
        CreateICMgr();
        CreateADCenter();
        CreateLeaderboard();
    }

    /// <summary>Every frame the message client is advanced, then the ad centre. A pause is not forwarded to either.</summary>
    protected override void OnFrame()
    {
        NetMgr.OnUpdate();
        ADCenter.OnUpdate();
    }

    protected override void OnDestroyed()
    {
        RankConnect?.Dispose();
        RankConnect = null;
        NetMgr.Clear();
    }

    private void CreateConfigMgr() => ConfigMgr = new ConfigMgr(Assets, []);

    /// <summary>The information-collection manager, made (or found) through its factory.</summary>
    private void CreateICMgr() => ICMgr = ICMgr.Creat();

    /// <summary>The ad centre runs on its packaged document only: no download addresses are handed to it.</summary>
    private void CreateADCenter()
    {
        ADCenter = new ADCenter(null, ICMgr);
        ADCenter.InitLocalConfig();
    }

    /// <summary>The host's asset loader; it lives as long as the engine host, across scene loads.</summary>
    private void CreateAssetLoader() => Assets = AssetLoader.Current;

    /// <summary>Makes the UI manager over <see cref="Assets"/>; the game's panels are opened through it.</summary>
    private void CreateUIManager() => UIMgr = new UIMgr(Assets);

    /// <summary>Makes the message client for the statistics endpoint; it sends nothing until something asks it to.</summary>
    private void CreateNetManager() => NetMgr = new NetMgr(GameConst.GameDataUrl);

    /// <summary>Makes the leaderboard client when the leaderboard is switched on; otherwise the slot stays empty.</summary>
    private void CreateLeaderboard()
    {
        if (GameConst.LeaderboardOn)
            RankConnect = Leaderboard.Connect(NetMgr);
    }
}
