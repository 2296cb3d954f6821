/*
 * Turns template JSON into detached scene objects, starting at Read. BuildObject walks the tree
 * from parent to child, sets names, tags, layers and placements at once, and hands the entries of
 * a "components" array to AddComponent, which attaches the component and queues its fields in one
 * list shared by the whole walk. An object with a "template" key goes to TemplateReference.Build,
 * which adds its overrides to that same list. Read then works through the list with context.Root
 * set. The ReadContext passed along takes the messages and carries the running object count.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine.Templates;

/// <summary>
/// Builds a detached, inactive prototype from a template's JSON object tree. First the whole tree of objects
/// and components is made (silently, no callbacks), then the components' fields are set, so that "ref" paths
/// can name any object of the tree. A bad part is logged and left out; the rest still loads.
/// </summary>
internal static class TemplateReader
{
    /// <summary>
    /// Serves the unknown-key warning only; the switch in BuildObject decides what is accepted, so
    /// a new key belongs in both places.
    /// </summary>
    private static readonly string[] s_objectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];
    /// <summary>
    /// Passed on as reserved names with a component's queued fields, because AddComponent reads
    /// these two keys itself.
    /// </summary>
    private static readonly string[] s_componentKeys = ["type", "enabled"];
    /// <summary>
    /// Both ranges are symmetric, so a negative scale down to -10,000 is within bounds.
    /// </summary>
    private static readonly LimitAttribute s_coordinate = new(-TemplateLimits.MaxCoordinate, TemplateLimits.MaxCoordinate);
    private static readonly LimitAttribute s_scale = new(-TemplateLimits.MaxScale, TemplateLimits.MaxScale);

    /// <summary>The prototype described by <paramref name="json"/>, or null (logged) when it is not an object.</summary>
    public static SceneObject? Read(JsonElement json, ReadContext context, string defaultName)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            context.Error($"a template must be a JSON object, got {json.ValueKind.ToString().ToLowerInvariant()}");
            return null;
        }
        // Holds JsonElement values, which read from their JsonDocument, so that document must stay
        // open until the loop below is done.
        var pending = new List<PendingFields>();
        // BuildObject gives null only when the root is itself a template reference that failed; an
        // empty object then stands in, so Read returns null for non-object JSON alone.
        var root = BuildObject(json, null, "", defaultName, context, pending)
            ?? new SceneObject(defaultName, null);
        context.Root = root;
        // Runs in queue order, so of two overrides that set the same field the later one wins.
        foreach (var (component, element, owner, reserved) in pending)
            ValueReader.ApplyMembers(component, element, context, owner, reserved);
        context.Root = null;
        return root;
    }

    /// <summary>
    /// Builds one object and, by recursion, everything below it. The parent is null for the root,
    /// and the path serves only for messages, so siblings of the same name do no harm.
    /// </summary>
    private static SceneObject? BuildObject(JsonElement json, SceneObject? parent, string path, string defaultName,
        ReadContext context, List<PendingFields> pending)
    {
        var label = path.Length == 0 ? "the root object" : $"object '{path}'";
        // The key's mere presence decides, whatever its value; "components" or "children" beside
        // it are then reported as unknown keys.
        if (json.TryGetProperty(TemplateReference.Key, out _))
            return TemplateReference.Build(json, parent, label, context, pending);
        var name = defaultName;
        // Read ahead of the loop because the constructor and the root's label need it, which is
        // why the "name" case below does nothing.
        if (json.TryGetProperty("name", out var nameJson))
        {
            if (nameJson.ValueKind == JsonValueKind.String)
                name = nameJson.GetString()!;
            else
                context.Error($"{label}: 'name' must be a string");
        }
        var obj = new SceneObject(name, null);
        context.Objects++;
        if (parent is not null)
            obj.Transform.SetParent(parent.Transform, false);
        // Paths leave out the root's name: a child "Door" of the root has the path "Door", and its
        // child "Hinge" has "Door/Hinge".
        var childPath = path.Length == 0 ? "" : path + "/";
        label = path.Length == 0 ? $"the root object '{name}'" : label;

        // Goes through the keys in file order, and a bad value costs only its own key.
        foreach (var property in json.EnumerateObject())
        {
            var value = property.Value;
            switch (property.Name)
            {
                case "name":
                    break;
                case "tag":
                    if (value.ValueKind == JsonValueKind.String)
                        obj.Tag = value.GetString()!;
                    else
                        context.Error($"{label}: 'tag' must be a string");
                    break;
                case "layer":
                    ReadLayer(obj, value, label, context);
                    break;
                case "active":
                    ReadActive(obj, value, label, context);
                    break;
                case "position" or "rotation" or "scale":
                    ReadPlacement(obj, property.Name, value, label, context);
                    break;
                case "components":
                    if (value.ValueKind != JsonValueKind.Array)
                    {
                        context.Error($"{label}: 'components' must be an array");
                        break;
                    }
                    // Logged once for the whole array; with 40 entries the first 32 are made and
                    // the last 8 dropped.
                    if (value.GetArrayLength() > TemplateLimits.MaxComponents)
                        context.Error($"{label}: {value.GetArrayLength()} components, more than the {TemplateLimits.MaxComponents} an object may have; the rest are left out");
                    foreach (var component in value.EnumerateArray().Take(TemplateLimits.MaxComponents))
                        AddComponent(obj, component, label, context, pending);
                    break;
                case "children":
                    if (value.ValueKind != JsonValueKind.Array)
                    {
                        context.Error($"{label}: 'children' must be an array");
                        break;
                    }
                    foreach (var child in value.EnumerateArray())
                    {
                        // Asked before each child is built, since building raises the count. The
                        // break leaves only this loop; the loops of the enclosing objects ask
                        // again before their own next child.
                        if (!context.RoomForObject())
                            break;
                        if (child.ValueKind != JsonValueKind.Object)
                        {
                            context.Error($"{label}: each child must be a JSON object");
                            continue;
                        }
                        // Looked up here only to extend the path; BuildObject reads the name again
                        // and reports one that is not a string. The kind check above must come
                        // first, as TryGetProperty throws on anything but an object.
                        var childName = child.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "Object";
                        BuildObject(child, obj, childPath + childName, "Object", context, pending);
                    }
                    break;
                default:
                    context.Warning($"{label} has unknown key '{property.Name}'; known keys are {string.Join(", ", s_objectKeys)}");
                    break;
            }
        }
        return obj;
    }

    /// <summary>Sets the local position, rotation or scale named by <paramref name="key"/>; a bad value is logged and left out.</summary>
    internal static void ReadPlacement(SceneObject obj, string key, JsonElement value, string label, ReadContext context)
    {
        // Shared with TemplateReference. After a bad value a new object keeps its initial
        // placement, and a copy keeps that of its template.
        var where = $"'{key}' of {label}";
        switch (key)
        {
            case "position":
                if (ValueReader.TryRead(value, typeof(Vector3), s_coordinate, context, where, out var position))
                    obj.Transform.LocalPosition = (Vector3)position!;
                break;
            case "rotation":
                if (ValueReader.TryRead(value, typeof(Quaternion), context, where, out var rotation))
                    obj.Transform.LocalRotation = (Quaternion)rotation!;
                break;
            // Takes any other key as the scale, so callers must pass just the three placement
            // keys.
            default:
                if (ValueReader.TryRead(value, typeof(Vector3), s_scale, context, where, out var scale))
                    obj.Transform.LocalScale = (Vector3)scale!;
                break;
        }
    }

    /// <summary>
    /// Also used for copies of templates, where a bad value leaves the copied state as it was.
    /// </summary>
    internal static void ReadActive(SceneObject obj, JsonElement value, string label, ReadContext context)
    {
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            obj.SetActive(value.GetBoolean());
        else
            context.Error($"{label}: 'active' must be true or false");
    }

    /// <summary>
    /// Accepts a name or an index. A name not yet known takes a free layer, and a negative index
    /// from GetOrAdd means none is left. Numbers such as 32, -1 or 2.5 end in the last branch.
    /// </summary>
    private static void ReadLayer(SceneObject obj, JsonElement value, string label, ReadContext context)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            var index = Layers.GetOrAdd(value.GetString()!);
            if (index >= 0)
                obj.Layer = index;
            else
                context.Error($"{label}: no free layer is left for '{value.GetString()}'");
        }
        else if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && number is >= 0 and < 32)
        {
            obj.Layer = number;
        }
        else
        {
            context.Error($"{label}: 'layer' must be a layer name or a number from 0 to 31");
        }
    }

    /// <summary>
    /// Makes one component and leaves its fields for later. Each failure before the attach drops
    /// this component alone; the object and its other components still load.
    /// </summary>
    private static void AddComponent(SceneObject obj, JsonElement json, string label, ReadContext context,
        List<PendingFields> pending)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            context.Error($"{label}: each component must be a JSON object");
            return;
        }
        if (!json.TryGetProperty("type", out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
        {
            context.Error($"{label}: a component has no \"type\" string");
            return;
        }
        var typeName = typeJson.GetString()!;
        var type = TypeTable.Components.Resolve(typeName, out var error);
        if (type is null)
        {
            context.Error($"{label}: {error}; the component is left out");
            return;
        }
        var model = TypeModel.For(type);
        // Tested before Create so that the log names the missing constructor instead of a
        // reflection error.
        if (!model.HasDefaultConstructor)
        {
            context.Error($"{label}: component {type.Name} has no parameterless constructor; it is left out");
            return;
        }
        Component component;
        // The constructor is arbitrary component code, so every exception is caught here. Create
        // rethrows the constructor's own exception unwrapped, so the message shows the real cause.
        try
        {
            component = (Component)model.Create();
        }
        catch (Exception e)
        {
            context.Error($"{label}: making component {type.Name} failed ({e.GetType().Name}: {e.Message})");
            return;
        }
        obj.AttachSilently(component);
        if (json.TryGetProperty("enabled", out var enabled))
        {
            if (enabled.ValueKind is JsonValueKind.True or JsonValueKind.False)
                component.SetEnabledSilently(enabled.GetBoolean());
            else
                context.Error($"{label}: 'enabled' of {type.Name} must be true or false");
        }
        // The whole JSON object is queued, "type" and "enabled" included, hence the reserved names
        // that go with it.
        pending.Add(new PendingFields(component, json, $"{type.Name} on {label}", s_componentKeys));
    }
}
