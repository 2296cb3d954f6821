using System.Reflection;

namespace Engine.Templates;

/// <summary>
/// Works out, on a worker thread, what instantiating templates needs for every component type of some
/// assemblies (the members, the constructor call and the compiled copier), so that a program can do it while its main
/// thread waits on something else, such as a window opening. The results are the ones first use would make.
/// </summary>
public static class TemplateWarmup
{
    /// <summary>Starts preparing the component types of the engine, of <paramref name="root"/> and of the assemblies it references, directly or through each other, that build on the engine.</summary>
    public static Task Start(Assembly root) => Task.Run(() => Prepare(root));

    private static void Prepare(Assembly root)
    {
        var engine = typeof(Component).Assembly;
        var assemblies = new List<Assembly> { engine };
        if (root != engine && References(root, engine))
            assemblies.Add(root);
        var seen = new HashSet<string>(StringComparer.Ordinal) { engine.GetName().Name ?? "", root.GetName().Name ?? "" };
        var next = new Queue<Assembly>([root]);
        while (next.TryDequeue(out var from))
        {
            foreach (var name in from.GetReferencedAssemblies())
            {
                if (!seen.Add(name.Name ?? "") || TryLoad(name) is not { } assembly || !References(assembly, engine))
                    continue;
                assemblies.Add(assembly);
                next.Enqueue(assembly);
            }
        }
        foreach (var assembly in assemblies)
        {
            foreach (var type in TypesOf(assembly))
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type))
                    continue;
                try
                {
                    TypeModel.For(type).Prepare();
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or TypeLoadException or MemberAccessException)
                {
                    // Left to the first real use, which reports it where the template is read.
                }
            }
        }
    }

    private static Assembly? TryLoad(AssemblyName name)
    {
        try
        {
            return Assembly.Load(name);
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return null;
        }
    }

    private static bool References(Assembly assembly, Assembly engine) =>
        assembly.GetReferencedAssemblies().Any(a => a.Name == engine.GetName().Name);

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>().ToArray();
        }
    }
}
