using System.Collections.Concurrent;
using System.Reflection;
using Engine.Logging;

namespace OxBasic.Storage;

/// <summary>
/// A record of stored values: a derived class declares them as public fields (<see cref="SInt"/>, <see cref="SFloat"/>,
/// <see cref="SString"/> or any other <see cref="SBase"/> kind), and reading the record makes each of them under
/// "{record key}_{field name}", with the default from an <see cref="SDefAttribute"/> on the field.
/// </summary>
public abstract class SStruct : SBase
{
    /// <summary>Builds a member's key from the record's key and the field's name.</summary>
    public const string ConnctFormat = "{0}_{1}";

    // Derived from the types alone, so one table serves every host and thread.
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    // Record types whose members are being built right now; a record that contains itself, directly or
    // through other records, could never finish reading.
    // Per thread: each host reads its records on its own thread.
    [ThreadStatic]
    private static HashSet<Type>? t_reading;

    private static HashSet<Type> s_reading => t_reading ??= new();

    /// <summary>Members write themselves when they change; the record has nothing of its own to write.</summary>
    protected override void Write()
    {
    }

    /// <summary>Builds every member under its key and reads it; a field of an unsupported type is reported and skipped.</summary>
    protected override void Read()
    {
        var type = GetType();
        var added = s_reading.Add(type);
        try
        {
            foreach (var fi in FieldsOf(type))
                ReadMember(fi);
        }
        finally
        {
            if (added)
                s_reading.Remove(type);
        }
    }

    /// <summary>Deletes every member's keys and resets each member to its default; members not built yet are skipped.</summary>
    public override void Delete()
    {
        foreach (var fi in FieldsOf(GetType()))
            if (IsBaseType(fi.FieldType, typeof(SBase)) && fi.GetValue(this) is SBase member)
                member.Delete();
    }

    private void ReadMember(FieldInfo fi)
    {
        var member = MakeMember(fi);
        if (member == null)
            return;
        member.Init(sb!, string.Format(ConnctFormat, key, fi.Name));
        fi.SetValue(this, member);
    }

    private static SBase? MakeMember(FieldInfo fi)
    {
        var ft = fi.FieldType;
        if (ft == typeof(SInt))
            return new SInt { Def = GetAttr(fi)?.intv ?? 0 };
        if (ft == typeof(SFloat))
            return new SFloat { Def = GetAttr(fi)?.floatv ?? 0f };
        if (ft == typeof(SString))
            return new SString { Def = GetAttr(fi)?.stringv ?? string.Empty };
        if (!IsBaseType(ft, typeof(SBase)) || ft.IsAbstract || ft.GetConstructor(Type.EmptyTypes) == null)
        {
            EngineLog.Error(string.Format("{0} no suppot!", fi.Name));
            return null;
        }
        if (s_reading.Contains(ft))
        {
            EngineLog.Error($"Stored record {fi.DeclaringType?.Name}: field {fi.Name} of type {ft.Name} contains its own record type and is skipped.");
            return null;
        }
        return (SBase)Activator.CreateInstance(ft)!;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        if (!s_fields.TryGetValue(type, out var fields))
        {
            fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
            s_fields[type] = fields;
        }
        return fields;
    }

    // True when b is a proper ancestor of s; a type is not its own base.
    private static bool IsBaseType(Type s, Type b)
    {
        for (var t = s.BaseType; t != null; t = t.BaseType)
            if (t == b)
                return true;
        return false;
    }

    private static SDefAttribute? GetAttr(FieldInfo fi) => fi.GetCustomAttribute<SDefAttribute>(false);
}
