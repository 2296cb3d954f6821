using System.Reflection;
using System.Text.Json;
using System.Xml;
using System.Xml.Serialization;
using Engine.Assets;
using Engine.Logging;

namespace OxBasic.Common;

/// <summary>
/// Loads typed configuration objects, one per class, from the file its <see cref="CfgAttribute"/> names:
/// ".xml" through XML serialisation, ".json" through the JSON serializer, ".asset" as a copy of the data asset,
/// any other path by the parameterless constructor. The object's "Init" method runs after loading.
/// A malformed XML or JSON file is logged with its path and its reading failure is thrown to the caller of
/// <see cref="Get(Type, bool)"/> (or of the constructor, for a preloaded class).
/// </summary>
public class ConfigMgr
{
    private const string XmlSuffix = ".xml";
    private const string JsonSuffix = ".json";
    private const string AssetSuffix = ".asset";

    // Configuration files are packaged data, but a DTD could still pull in outside files or expand without bound.
    private static readonly XmlReaderSettings s_xmlSettings = new() { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    private readonly AssetLoader m_assets;
    private readonly Dictionary<Type, object> cfgDic = new();
    private readonly Queue<AssetHandle> resQeuue = new();
    private bool __openrelease = true;

    /// <summary>Keeps <paramref name="loader"/> and loads every class of <paramref name="preload"/> in order, releasing their files together at the end.</summary>
    public ConfigMgr(AssetLoader loader, Type[]? preload)
    {
        m_assets = loader;
        __openrelease = false;
        try
        {
            foreach (var type in preload ?? Type.EmptyTypes)
                LoadCfg(type);
        }
        finally
        {
            ClearCacheRes();
            __openrelease = true;
        }
    }

    /// <summary>The configuration object of class <typeparamref name="T"/>, loaded on first use or when <paramref name="reload"/> is true; null when there is none.</summary>
    public T? Get<T>(bool reload = false) where T : class => Get(typeof(T), reload) as T;

    /// <summary>The configuration object of class <paramref name="type"/>, loaded on first use or when <paramref name="reload"/> is true; null when there is none.</summary>
    public object? Get(Type type, bool reload = false)
    {
        if (!cfgDic.ContainsKey(type) || reload)
            LoadCfg(type);
        return cfgDic.GetValueOrDefault(type);
    }

    /// <summary>Forgets the object of class <typeparamref name="T"/>; the next <see cref="Get{T}"/> loads it anew.</summary>
    public void Remove<T>() => Remove(typeof(T));

    /// <summary>Forgets the object of class <paramref name="type"/>; nothing is unloaded.</summary>
    public void Remove(Type type) => cfgDic.Remove(type);

    private void LoadCfg(Type type)
    {
        if (type.GetCustomAttributes(typeof(CfgAttribute), false).FirstOrDefault() is not CfgAttribute cfg)
        {
            EngineLog.Error(type.Name + " no CfgAttribute");
            return;
        }
        var loaded = LoadRes(cfg.path, type);
        // A file that gave no object stores nothing, so an object loaded earlier stays.
        if (loaded is not null)
            cfgDic[type] = loaded;
    }

    private object? LoadRes(string path, Type type)
    {
        object? cfg;
        try
        {
            if (path.EndsWith(XmlSuffix, StringComparison.Ordinal))
                cfg = ReadText(path, type, "XML", ReadXml);
            else if (path.EndsWith(JsonSuffix, StringComparison.Ordinal))
                cfg = ReadText(path, type, "JSON", (text, t) => JsonSerializer.Deserialize(text, t, s_json));
            else if (path.EndsWith(AssetSuffix, StringComparison.Ordinal))
                cfg = CopyAsset(path, type);
            else
                cfg = Construct(type);
            if (cfg is not null)
                RunInit(cfg);
        }
        finally
        {
            if (__openrelease)
                ClearCacheRes();
        }
        return cfg;
    }

    /// <summary>Loads a text file and reads it with <paramref name="read"/>; a reading failure is logged with the path and thrown on.</summary>
    private object? ReadText(string path, Type type, string format, Func<string, Type, object?> read)
    {
        var handle = m_assets.Load(path, typeof(object));
        // Queued before reading, so that a file that fails to read is released like any other.
        resQeuue.Enqueue(handle);
        if (handle.AssetObject is not TextAsset text)
            return Missing(path, type, "did not load");
        object? cfg;
        try
        {
            cfg = read(text.Text, type);
        }
        catch (Exception e)
        {
            EngineLog.Error($"ConfigMgr {type.Name}: {path}: cannot be read as {format} ({Describe(e)})");
            throw;
        }
        return cfg ?? Missing(path, type, $"holds no {type.Name} object");
    }

    private static object? ReadXml(string text, Type type)
    {
        using var reader = new StringReader(text);
        using var xml = XmlReader.Create(reader, s_xmlSettings);
        return new XmlSerializer(type).Deserialize(xml);
    }

    /// <summary>A copy of the data asset at <paramref name="path"/>, so that it outlives the handle.</summary>
    private object? CopyAsset(string path, Type type)
    {
        var handle = m_assets.Load(path, type);
        resQeuue.Enqueue(handle);
        return handle.AssetObject is DataAsset data ? DataAsset.Instantiate(data) : Missing(path, type, "did not load");
    }

    private static object? Construct(Type type)
    {
        try
        {
            return Activator.CreateInstance(type, true);
        }
        catch (Exception e) when (e is MissingMethodException or MemberAccessException)
        {
            EngineLog.Error($"ConfigMgr {type.Name}: cannot be made by a parameterless constructor ({e.Message})");
            return null;
        }
    }

    private static void RunInit(object cfg)
    {
        var init = cfg.GetType().GetMethod("Init", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        init?.Invoke(cfg, BindingFlags.DoNotWrapExceptions, null, null, null);
    }

    private static object? Missing(string path, Type type, string what)
    {
        EngineLog.Error($"ConfigMgr {type.Name}: {path} {what}; no configuration object is stored");
        return null;
    }

    private static string Describe(Exception e) =>
        e.InnerException is null ? e.Message : $"{e.Message} {e.InnerException.Message}";

    private void ClearCacheRes()
    {
        while (resQeuue.Count > 0)
            resQeuue.Dequeue().Release();
    }
}
