using Engine;
using Engine.Logging;

namespace OxBasic.FSM;

/// <summary>
/// Named integers and booleans for transition conditions, one set for the whole process. Adding never overwrites,
/// setting never creates; every refusal is a warning on the engine log and changes nothing.
/// </summary>
public class ParameterManager
{
    private const string EmptyName = "参数名称不能为空";

    private static readonly HostLocal<ParameterManager> s_instance = new();
    private readonly Dictionary<string, int> intParameter = new();
    private readonly Dictionary<string, bool> boolParameter = new();

    private ParameterManager()
    {
    }

    /// <summary>The running host's parameters, made on first use.</summary>
    public static ParameterManager Instance => s_instance.Value ??= new ParameterManager();

    /// <summary>Adds the integer <paramref name="name"/>; refused when it exists.</summary>
    public void AddInt(string name, int value) => Add(intParameter, name, value, "已包含名称为{0}的int参数,无法添加");

    /// <summary>Removes the integer <paramref name="name"/>; refused for an empty name or one not held.</summary>
    public void RemoveInt(string name) => Remove(intParameter, name, "没有名称为{0}的int参数,无法移除");

    /// <summary>The integer <paramref name="name"/>, or null with a warning when not held.</summary>
    public int? GetInt(string name) => Get(intParameter, name, "没有名称为{0}的int参数,返回null");

    /// <summary>Changes the existing integer <paramref name="name"/>; refused when not held.</summary>
    public void SetInt(string name, int value) => Set(intParameter, name, value, "没有名称为{0}的int参数,请先添加");

    /// <summary>Adds the boolean <paramref name="name"/>; refused when it exists.</summary>
    public void AddBool(string name, bool value) => Add(boolParameter, name, value, "已包含名称为{0}的bool参数,无法添加");

    /// <summary>Removes the boolean <paramref name="name"/>; refused for an empty name or one not held.</summary>
    public void RemoveBool(string name) => Remove(boolParameter, name, "没有名称为{0}的bool参数,无法移除");

    /// <summary>The boolean <paramref name="name"/>, or null with a warning when not held.</summary>
    public bool? GetBool(string name) => Get(boolParameter, name, "没有名称为{0}的bool参数,返回null");

    /// <summary>Changes the existing boolean <paramref name="name"/>; refused when not held.</summary>
    public void SetBool(string name, bool value) => Set(boolParameter, name, value, "没有名称为{0}的bool参数,请先添加");

    private static void Add<T>(Dictionary<string, T> map, string name, T value, string refusal)
    {
        if (IsNull(name))
            return;
        if (!map.TryAdd(name, value))
            Warn(refusal, name);
    }

    private static void Remove<T>(Dictionary<string, T> map, string name, string refusal)
    {
        if (string.IsNullOrEmpty(name))
        {
            EngineLog.Warning(EmptyName);
            return;
        }
        if (!map.Remove(name))
            Warn(refusal, name);
    }

    private static T? Get<T>(Dictionary<string, T> map, string name, string refusal) where T : struct
    {
        if (IsNull(name))
            return null;
        if (map.TryGetValue(name, out var value))
            return value;
        Warn(refusal, name);
        return null;
    }

    private static void Set<T>(Dictionary<string, T> map, string name, T value, string refusal)
    {
        if (IsNull(name))
            return;
        if (map.ContainsKey(name))
            map[name] = value;
        else
            Warn(refusal, name);
    }

    // Only removal checks for an empty name; a null name cannot be a key at all, so it is refused everywhere.
    private static bool IsNull(string name)
    {
        if (name != null)
            return false;
        EngineLog.Warning(EmptyName);
        return true;
    }

    private static void Warn(string format, string name) => EngineLog.Warning(string.Format(format, name));
}
