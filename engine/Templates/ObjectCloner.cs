using Engine.Logging;

namespace Engine.Templates;

/// <summary>
/// Copies a scene object tree with its components. The tree is built outside the scene with no callbacks,
/// members are copied with every reference into the original tree pointing at the copy, and only then is the
/// copy placed and activated, so that components see a complete copy in their first callbacks.
/// </summary>
internal static class ObjectCloner
{
    /// <param name="source">What is being copied, for messages: a template's path; the original's name when null.</param>
    public static SceneObject? Instantiate(SceneObject? original, Transform? parent, string? source = null)
    {
        if (original is null || original.IsDestroyed)
        {
            EngineLog.Error("Instantiate: the object to copy is missing or destroyed");
            return null;
        }
        if (parent is not null && (parent.Owner.IsDestroyed || parent.Owner.IsPrototype))
        {
            EngineLog.Error($"Instantiate '{original.Name}': the parent '{parent.Owner.Name}' is destroyed or is a template's prototype");
            return null;
        }
        var context = CloneContext.Rent();
        SceneObject copy;
        try
        {
            copy = CopyTree(original, null, context, prototype: false);
            foreach (var (from, to) in context.Components)
                CopyMembers(from, to, context);
        }
        finally
        {
            CloneContext.Return(context);
        }
        if (parent is not null)
            copy.Transform.SetParent(parent, false);
        else
            copy.PlaceAtTop();
        source ??= $"Instantiate '{original.Name}'";
        try
        {
            copy.ActivateAfterBuild(source);
        }
        catch (Exception e)
        {
            EngineLog.Write($"{source}: starting the copy failed ({e.GetType().Name}: {e.Message})", LogSeverity.Exception);
        }
        return copy;
    }

    /// <summary>
    /// A detached prototype copy of the prototype <paramref name="original"/> under <paramref name="parent"/> (or
    /// alone when null), with references inside it pointing at the copy: how one template takes in another.
    /// </summary>
    public static SceneObject CopyPrototype(SceneObject original, SceneObject? parent)
    {
        var context = CloneContext.Rent();
        try
        {
            var copy = CopyTree(original, parent, context, prototype: true);
            foreach (var (from, to) in context.Components)
                CopyMembers(from, to, context);
            return copy;
        }
        finally
        {
            CloneContext.Return(context);
        }
    }

    /// <summary>A new object of the same class as <paramref name="original"/> with its data members copied.</summary>
    public static object CopyData(object original)
    {
        var model = TypeModel.For(original.GetType());
        var copy = model.Create();
        var context = CloneContext.Rent();
        try
        {
            // Nothing is mapped in this context, so Remap hands scene objects back unchanged and
            // the new data refers to the same ones as the original.
            model.Copy(original, copy, context);
        }
        finally
        {
            CloneContext.Return(context);
        }
        return copy;
    }

    private static SceneObject CopyTree(SceneObject original, SceneObject? parentCopy, CloneContext context, bool prototype)
    {
        var copy = prototype ? new SceneObject(original.Name, null) : SceneObject.CreateUnplaced(original.Name);
        copy.Tag = original.Tag;
        copy.Layer = original.Layer;
        if (!original.ActiveSelf)
            copy.SetActive(false);
        var from = original.Transform;
        var to = copy.Transform;
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        if (parentCopy is not null)
            to.SetParent(parentCopy.Transform, false);
        context.Map(original, copy);
        context.Map(from, to);
        for (var i = 0; i < original.ComponentCount; i++)
        {
            var component = original.GetComponentAt(i);
            if (component.IsDestroyed || component.IsDestroying)
                continue;
            var clone = CreateComponent(component);
            if (clone is null)
                continue;
            copy.AttachSilently(clone);
            clone.SetEnabledSilently(component.Enabled);
            context.Map(component, clone);
            context.Components.Add((component, clone));
        }
        for (var i = 0; i < from.ChildCount; i++)
            CopyTree(from.GetChild(i).Owner, copy, context, prototype);
        return copy;
    }

    /// <summary>
    /// Returns null, after logging, both when there is no parameterless constructor and when making
    /// the component throws; CopyTree then goes on with the next component.
    /// </summary>
    private static Component? CreateComponent(Component original)
    {
        var model = TypeModel.For(original.GetType());
        try
        {
            if (model.HasDefaultConstructor)
                return (Component)model.Create();
            EngineLog.Error($"Instantiate '{original.Owner.Name}': {model.Type.Name} has no parameterless constructor and is left out");
        }
        catch (Exception e)
        {
            EngineLog.Error($"Instantiate '{original.Owner.Name}': making {model.Type.Name} failed ({e.GetType().Name}: {e.Message})");
        }
        return null;
    }

    private static void CopyMembers(Component from, Component to, CloneContext context)
    {
        try
        {
            TypeModel.For(from.GetType()).Copy(from, to, context);
        }
        catch (Exception e)
        {
            EngineLog.Error($"Instantiate '{from.Owner.Name}': copying {from.GetType().Name} failed ({e.GetType().Name}: {e.Message})");
        }
        // Accessor failures were collected by MemberFailed without ending the copy, whereas an
        // exception caught above ended it for this component.
        foreach (var (member, error) in context.Failures)
            EngineLog.Error($"Instantiate '{from.Owner.Name}': copying {from.GetType().Name}.{member} failed ({error.GetType().Name}: {error.Message})");
        // Without this, the next component would report these failures under its own name.
        context.Failures.Clear();
    }
}
