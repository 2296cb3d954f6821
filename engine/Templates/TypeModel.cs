using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using Engine.Assets;

namespace Engine.Templates;

/// <summary>
/// What the template code knows about one type, worked out once: its data members (public fields and
/// settable properties, and non-public ones marked <see cref="FieldAttribute"/>), a cached constructor call and
/// a compiled member-by-member copier.
/// </summary>
internal sealed class TypeModel
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<Type, TypeModel> s_models = new();

    private readonly Dictionary<string, DataMember> _byName = new(StringComparer.Ordinal);
    private Func<object>? _factory;
    private Action<object, object, CloneContext>? _copier;

    private TypeModel(Type type)
    {
        Type = type;
        var chain = new List<Type>();
        for (var t = type; t is not null && !IsEngineBase(t); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        var members = new List<DataMember>();
        foreach (var t in chain)
            members.AddRange(DeclaredMembers(t));
        Members = members;
        foreach (var m in members)
            _byName[m.Name] = m;
        HasDefaultConstructor = type.IsValueType || (!type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null);
    }

    public Type Type { get; }

    public IReadOnlyList<DataMember> Members { get; }

    public bool HasDefaultConstructor { get; }

    public static TypeModel For(Type type) => s_models.GetOrAdd(type, static t => new TypeModel(t));

    public DataMember? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>A new instance made by the parameterless constructor.</summary>
    public object Create()
    {
        _factory ??= BuildFactory();
        return _factory();
    }

    /// <summary>
    /// Makes the constructor call and compiles the copier now instead of at first use. Safe beside a thread that
    /// uses this model: both would make the same, and either result serves.
    /// </summary>
    public void Prepare()
    {
        if (HasDefaultConstructor)
            _factory ??= BuildFactory();
        _copier ??= BuildCopier();
    }

    /// <summary>Copies every data member from <paramref name="source"/> to <paramref name="target"/>.</summary>
    public void Copy(object source, object target, CloneContext context)
    {
        _copier ??= BuildCopier();
        _copier(source, target, context);
    }

    // The runtime's own cached constructor call: nothing to compile for each type at start, and no more allocated
    // than the object. A constructor's exception comes out as it was thrown, not wrapped.
    private Func<object> BuildFactory() => () =>
    {
        try
        {
            return Activator.CreateInstance(Type)!;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
    };

    /// <summary>Members of the engine's own base classes are engine state, not template data.</summary>
    private static bool IsEngineBase(Type t) =>
        t == typeof(object) || t == typeof(ValueType) || t == typeof(EngineObject) || t == typeof(Component)
        || t == typeof(ScriptComponent) || t == typeof(Asset) || t == typeof(DataAsset);

    private static IEnumerable<DataMember> DeclaredMembers(Type t)
    {
        var found = new List<(int Token, DataMember Member)>();
        foreach (var f in t.GetFields(Declared))
        {
            if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(CompilerGeneratedAttribute)))
                continue;
            if (f.IsPublic || f.IsDefined(typeof(FieldAttribute), true))
                found.Add((f.MetadataToken, new DataMember(f)));
        }
        foreach (var p in t.GetProperties(Declared))
        {
            if (p.GetIndexParameters().Length > 0 || p.GetMethod is null || p.SetMethod is null || IsInitOnly(p.SetMethod))
                continue;
            var marked = p.IsDefined(typeof(FieldAttribute), true);
            if (marked || (p.GetMethod.IsPublic && p.SetMethod.IsPublic))
                found.Add((p.MetadataToken, new DataMember(p)));
        }
        found.Sort((a, b) => a.Token.CompareTo(b.Token));
        return found.Select(x => x.Member);
    }

    private static bool IsInitOnly(MethodInfo setter) =>
        setter.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(IsExternalInit));

    /// <summary>
    /// Compiles (source, target, context) => { target.a = source.a; target.b = (B)context.Remap(source.b); ... }
    /// so that copying does no reflection.
    /// </summary>
    private Action<object, object, CloneContext> BuildCopier()
    {
        var src = Expression.Parameter(typeof(object), "source");
        var dst = Expression.Parameter(typeof(object), "target");
        var ctx = Expression.Parameter(typeof(CloneContext), "context");
        var typedSrc = Expression.Variable(Type, "s");
        var typedDst = Expression.Variable(Type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(typedSrc, Expression.Convert(src, Type)),
            Expression.Assign(typedDst, Expression.Convert(dst, Type)),
        };
        foreach (var m in Members)
        {
            Expression read = MemberOf(typedSrc, m);
            var value = CloneKinds.OfDeclared(m.Type) switch
            {
                CloneKind.Shared => read,
                CloneKind.Remapped => Expression.Convert(
                    Expression.Call(ctx, nameof(CloneContext.Remap), null, Expression.Convert(read, typeof(object))), m.Type),
                _ => Expression.Convert(
                    Expression.Call(ctx, nameof(CloneContext.CopyValue), null, Expression.Convert(read, typeof(object))), m.Type),
            };
            Expression copy = Expression.Assign(MemberOf(typedDst, m), value);
            if (m.Member is PropertyInfo)
            {
                // A property runs code of its own; one that throws is reported and the other members still copy.
                var error = Expression.Variable(typeof(Exception), "error");
                copy = Expression.TryCatch(
                    Expression.Block(typeof(void), copy),
                    Expression.Catch(error, Expression.Call(ctx, nameof(CloneContext.MemberFailed), null, Expression.Constant(m.Name), error)));
            }
            body.Add(copy);
        }
        var block = Expression.Block(new[] { typedSrc, typedDst }, body);
        return Expression.Lambda<Action<object, object, CloneContext>>(block, src, dst, ctx).Compile();
    }

    private static MemberExpression MemberOf(Expression instance, DataMember m) =>
        m.Member is FieldInfo f ? Expression.Field(instance, f) : Expression.Property(instance, (PropertyInfo)m.Member);
}
