using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Cameras;
using Engine.Logging;
using Engine.Templates;
using Engine.UI;

namespace OxBasic.UI;

/// <summary>
/// Turns an asset path into a panel on one of the fixed layers under the scene's root canvas, and back.
/// Each registration of a panel hands out a fresh GUID; closing destroys the panel or, by its close type,
/// hides it for reuse by the next request of the same path. Main thread only.
/// </summary>
/// <remarks>
/// Without a usable root (an active "Canvas" with a rectangle, a canvas and a canvas scaler, and a "Main"
/// child) construction logs an error and the manager creates and finds nothing; no call throws.
/// </remarks>
public sealed class UIMgr
{
    private const string RootName = "Canvas";
    private const string MainName = "Main";

    /// <summary>The engine's main camera when the manager was made.</summary>
    public Camera? UICamera;

    /// <summary>Rectangle of the root canvas object.</summary>
    public UIRect? CanvasTrans;

    /// <summary>The root canvas component.</summary>
    public Canvas? Canvas;

    private readonly Dictionary<UIType, Transform> m_UIParentCache = new();

    // Ordered by registration, so that lookups and CloseAll walk the oldest showing first.
    internal readonly OrderedDictionary<long, UIBase> m_UIOpening = new();

    internal readonly Dictionary<string, List<UIBase>> m_UIClose = new(StringComparer.Ordinal);

    internal long m_nextGUID;

    private readonly AssetLoader assets;

    private readonly Dictionary<string, Action<SceneObject?>> __loadActionDic = new(StringComparer.Ordinal);

    internal readonly Dictionary<string, bool> __loadStateDic = new(StringComparer.Ordinal);

    /// <summary>Makes the manager over <paramref name="loader"/> and builds the layers under the scene's root canvas.</summary>
    public UIMgr(AssetLoader loader)
    {
        assets = loader;
        var root = EngineHost.Current.Scenes.Find(RootName);
        if (root is null)
        {
            XDebug.LogError("UIRoot not found", LogHelper.ARA);
            return;
        }
        CanvasTrans = root.GetComponent<UIRect>();
        Canvas = root.GetComponent<Canvas>();
        UICamera = Camera.Main;
        var scaler = root.GetComponent<CanvasScaler>();
        if (CanvasTrans is null || Canvas is null || scaler is null)
        {
            XDebug.LogError($"UIRoot not usable: \"{RootName}\" needs a UIRect, a Canvas and a CanvasScaler", LogHelper.ARA);
            CanvasTrans = null;
            return;
        }
        if (Screen.Width / (float)Screen.Height > 16f / 9f)
            scaler.MatchWidthOrHeight = 1f;
        InitUIType();
    }

    /// <summary>The layer object of <paramref name="type"/>, or null when the type has no layer (or the root is gone).</summary>
    public Transform? GetUIParent(UIType type) =>
        m_UIParentCache.TryGetValue(type, out var layer) && layer.Owner != null ? layer : null;

    /// <summary>The next GUID: one more than the last, wrapping to 0 before the largest 64-bit value.</summary>
    public long GetNextGUID()
    {
        m_nextGUID = m_nextGUID + 1 == long.MaxValue ? 0 : m_nextGUID + 1;
        return m_nextGUID;
    }

    /// <summary>
    /// Shows the panel of <paramref name="path"/>: with <paramref name="onlyOne"/> an open one is brought back,
    /// else a hidden one is reused, else the template is loaded now and copied. Null when there is no template.
    /// </summary>
    public SceneObject? CreateUIByPath(string path, bool onlyOne)
    {
        if (!CanCreate(path))
            return null;
        if (__JudgeCacheAndShow(path, onlyOne, out var cached))
            return cached.Owner;
        var handle = assets.Load<Template>(path);
        return Show(path, handle);
    }

    /// <summary>As <see cref="CreateUIByPath"/>, giving the panel's component when it is a <typeparamref name="T"/>, else null.</summary>
    public T? CreateUIByPath<T>(string path, bool onlyOne) where T : UIBase
    {
        var obj = CreateUIByPath(path, onlyOne);
        return obj == null ? null : obj.GetComponent<UIBase>() as T;
    }

    /// <summary>
    /// Shows the panel of <paramref name="path"/> and hands it to <paramref name="callback"/>: at once when an
    /// open or hidden one serves, else when the template's asynchronous load completes (null if it yields
    /// none). Requests that arrive while a path is loading share the one load and the one new panel.
    /// </summary>
    public void CreateUIByPathAsync(string path, Action<SceneObject?>? callback, bool onlyOne) =>
        CreateUIByPathAsyncEx(path, callback, onlyOne);

    /// <summary>As <see cref="CreateUIByPathAsync"/>, handing over the panel's component when it is a <typeparamref name="T"/>, else null.</summary>
    public void CreateUIByPathAsync<T>(string path, Action<T?>? callback, bool onlyOne) where T : UIBase
    {
        void Deliver(SceneObject? obj)
        {
            var caller = callback;
            callback = null;
            caller?.Invoke(obj == null ? null : obj.GetComponent<UIBase>() as T);
        }

        CreateUIByPathAsyncEx(path, Deliver, onlyOne);
    }

    /// <summary>The oldest open panel made from exactly <paramref name="path"/> that is still alive, or null.</summary>
    public UIBase? GetUIByPath(string path)
    {
        foreach (var (_, panel) in m_UIOpening)
            if (panel != null && string.Equals(panel.UIPath, path, StringComparison.Ordinal))
                return panel;
        return null;
    }

    /// <summary>
    /// Closes the showing <paramref name="GUID"/>: its <see cref="UIBase.OnClose"/> runs, then the panel is
    /// destroyed (close type 0, or <paramref name="force"/>), hidden for reuse (close type 1) or left as it is.
    /// </summary>
    public void Close(long GUID, bool force)
    {
        // Leaving the table first means an OnClose that closes the panel again finds nothing to close.
        if (!m_UIOpening.Remove(GUID, out var panel) || panel == null)
            return;
        try
        {
            panel.OnClose();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
        if (panel == null)
            return;
        if (panel.CloseType == 0 || force)
        {
            SceneObject.Destroy(panel.Owner);
        }
        else if (panel.CloseType == 1)
        {
            panel.Owner.SetActive(false);
            var key = panel.UIPath ?? "";
            if (!m_UIClose.TryGetValue(key, out var hidden))
                m_UIClose[key] = hidden = new List<UIBase>();
            hidden.Add(panel);
        }
    }

    /// <summary>Closes every open panel, oldest first; panels opened by the closing handlers stay open.</summary>
    public void CloseAll(bool force)
    {
        var guids = new List<long>(m_UIOpening.Keys);
        foreach (var guid in guids)
            Close(guid, force);
    }

    /// <summary>
    /// Puts <paramref name="rect"/> under <paramref name="parent"/> (keeping its world placement), at scale one and
    /// at the anchor point; <paramref name="matchParent"/> also zeroes both offsets.
    /// </summary>
    public void SetUIParent(UIRect rect, Transform parent, bool matchParent)
    {
        if (rect == null || parent == null)
        {
            EngineLog.Error("UIMgr.SetUIParent: the rectangle or the parent is missing or destroyed");
            return;
        }
        rect.Transform.SetParent(parent);
        rect.Transform.LocalScale = Vector3.One;
        if (matchParent)
        {
            rect.OffsetMax = Vector2.Zero;
            rect.OffsetMin = Vector2.Zero;
        }
        rect.AnchoredPosition3D = Vector3.Zero;
    }

    private void InitUIType()
    {
        var main = CanvasTrans!.Transform.Find(MainName);
        if (main is null)
        {
            XDebug.LogError($"UIRoot not usable: \"{RootName}\" has no child \"{MainName}\"", LogHelper.ARA);
            return;
        }
        var types = Enum.GetValues<UIType>();
        for (var index = 0; index < types.Length; index++)
        {
            var type = types[index];
            var layer = new SceneObject(type.ToString()) { Layer = Layers.UI };
            var rect = layer.AddComponent<UIRect>();
            layer.Transform.SetParent(main, false);
            m_UIParentCache[type] = layer.Transform;
            rect.StretchOverParent();
            layer.Transform.LocalScale = Vector3.One;
            rect.AnchoredPosition3D = new Vector3(0f, 0f, 200f - 100f * index);
            if ((int)type < 2)
                continue;
            var canvas = layer.AddComponent<Canvas>();
            canvas.OverrideSorting = true;
            canvas.SortingOrder = type == UIType.SceneUI ? 0 : (int)type;
            layer.AddComponent<UIRaycaster>();
        }
    }

    private void CreateUIByPathAsyncEx(string path, Action<SceneObject?>? callback, bool onlyOne)
    {
        if (!CanCreate(path))
        {
            Call(callback, null);
            return;
        }
        if (__JudgeCacheAndShow(path, onlyOne, out var cached))
        {
            Call(callback, cached.Owner);
            return;
        }
        __AddloadAction(path, callback);
        if (__loadStateDic.ContainsKey(path))
            return;
        __loadStateDic[path] = true;
        var handle = assets.LoadAsync<Template>(path);
        handle.Completed += done =>
        {
            SceneObject? panel = null;
            try
            {
                panel = Show(path, done);
            }
            finally
            {
                __loadStateDic.Remove(path);
                if (__loadActionDic.Remove(path, out var waiting))
                    Call(waiting, panel);
            }
        };
    }

    private void __AddloadAction(string path, Action<SceneObject?>? callback)
    {
        if (callback is null)
            return;
        __loadActionDic[path] = __loadActionDic.TryGetValue(path, out var earlier) ? earlier + callback : callback;
    }

    /// <summary>True with the panel when an open (with <paramref name="onlyOne"/>) or hidden one serves the request.</summary>
    private bool __JudgeCacheAndShow(string path, bool onlyOne, [NotNullWhen(true)] out UIBase? panel)
    {
        if (onlyOne)
        {
            var open = GetUIByPath(path);
            if (open is not null)
            {
                open.Owner.SetActive(true);
                panel = open;
                return true;
            }
        }
        if (m_UIClose.TryGetValue(path, out var hidden))
        {
            // Most recently hidden first; a hidden panel destroyed by other means is skipped.
            while (hidden.Count > 0)
            {
                var last = hidden[^1];
                hidden.RemoveAt(hidden.Count - 1);
                if (last == null)
                    continue;
                HandleUI(last.Owner, null);
                last.Owner.SetActive(true);
                panel = last;
                return true;
            }
        }
        panel = null;
        return false;
    }

    /// <summary>Copies the loaded template and registers the copy; null (and the handle given up) without a template or a root.</summary>
    private SceneObject? Show(string path, AssetHandle<Template> handle)
    {
        var template = handle.Asset;
        var copy = template is not null && CanCreate(path) ? template.Instantiate() : null;
        if (copy is null)
        {
            handle.Release();
            return null;
        }
        var panel = HandleUI(copy, handle);
        panel.UIPath = path;
        return copy;
    }

    /// <summary>Registers a panel object: template handle tied to its life, a UIBase, its layer, a new GUID.</summary>
    private UIBase HandleUI(SceneObject obj, AssetHandle? handle)
    {
        handle?.ReleaseOnDestroy(obj);
        var panel = obj.GetComponent<UIBase>() ?? obj.AddComponent<UIBase>();
        var layer = GetUIParent(panel.UIType);
        if (layer is null)
        {
            XDebug.LogError($"{obj.Name}: the panel's layer {(int)panel.UIType} does not exist; shown on {UIType.WindowUI}", LogHelper.ARA);
            layer = GetUIParent(UIType.WindowUI);
        }
        SetUIParent(UIRect.Of(obj), layer!, true);
        panel.GUID = GetNextGUID();
        m_UIOpening[panel.GUID] = panel;
        panel.Init(this);
        return panel;
    }

    /// <summary>False, with an error, when the root is missing or gone, or the path is empty.</summary>
    private bool CanCreate(string path)
    {
        if (CanvasTrans == null || GetUIParent(UIType.WindowUI) is null)
        {
            XDebug.LogError($"{path}: no panel made, the UI root is missing", LogHelper.ARA);
            return false;
        }
        if (string.IsNullOrEmpty(path))
        {
            XDebug.LogError("UIMgr: no panel made, the asset path is empty", LogHelper.ARA);
            return false;
        }
        return true;
    }

    private static void Call(Action<SceneObject?>? callbacks, SceneObject? panel)
    {
        if (callbacks is null)
            return;
        foreach (var callback in callbacks.GetInvocationList())
        {
            try
            {
                ((Action<SceneObject?>)callback)(panel);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }
}
