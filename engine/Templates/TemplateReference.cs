/*
 * Builds an object of one template by copying another. Build has Load fetch the named template
 * through the context's loader, checks the object budget, clones the prototype and applies the
 * referring object's own keys to the clone. AddOverride looks up the component in that clone and
 * queues its fields on the list that TemplateReader.Read applies at the end. Loading may read a
 * further template and so come back here; the loader's Reading list holds that chain and serves
 * both the circle and the depth test.
 */
using System.Text.Json;
using Engine.Assets;

namespace Engine.Templates;

/// <summary>
/// An object of a template that is a copy of another template, named by asset path, with a few values of its
/// own: {"template": path, "name", "active", "position", "rotation", "scale", "overrides": [{"type": T,
/// "object": path below the copy (optional), field: value, ...}]}. Each override sets fields of the first
/// component of type T on that object, with "ref" paths named from the referring file's root. The referenced
/// template is loaded (and kept) with the referring one; a missing file, a circular chain or one nested deeper
/// than <see cref="TemplateLimits.MaxReferenceDepth"/> is logged and the object is left out.
/// </summary>
internal static class TemplateReference
{
    public const string Key = "template";

    private const string OverridesKey = "overrides";
    /// <summary>
    /// Only for the warning text; the switch in Build decides. Tag, layer, components and children
    /// are not among them, so the copy keeps its template's.
    /// </summary>
    private static readonly string[] s_keys = [Key, "name", "active", "position", "rotation", "scale", OverridesKey];
    private static readonly string[] s_overrideKeys = ["type", "object"];

    /// <summary>The copy under <paramref name="parent"/>, or null (logged) when the reference cannot be had.</summary>
    public static SceneObject? Build(JsonElement json, SceneObject? parent, string label, ReadContext context, List<PendingFields> pending)
    {
        // GetProperty throws when the key is absent, so callers must have checked for it, as
        // BuildObject does.
        var template = Load(json.GetProperty(Key), label, context);
        if (template is null)
            return null;
        var count = CountObjects(template.Root);
        // Weighed before anything is cloned, so a refused template leaves no partial copy and does
        // not use up the count. With 990 objects read, one of 10 still fits and one of 11 is left
        // out.
        if (context.Objects + count > TemplateLimits.MaxObjects)
        {
            context.Error($"{label}: template '{template.AssetPath}' adds {count} objects to the {context.Objects} read so far, more than the {TemplateLimits.MaxObjects} a file may have; it is left out");
            return null;
        }
        context.Objects += count;
        // The keys below change this copy, not the loaded prototype.
        var copy = ObjectCloner.CopyPrototype(template.Root, parent);
        foreach (var property in json.EnumerateObject())
        {
            var value = property.Value;
            switch (property.Name)
            {
                case Key:
                    break;
                // A name that is not a string falls through to the next case, and the copy keeps
                // the name it came with.
                case "name" when value.ValueKind == JsonValueKind.String:
                    copy.Name = value.GetString()!;
                    break;
                case "name":
                    context.Error($"{label}: 'name' must be a string");
                    break;
                case "active":
                    TemplateReader.ReadActive(copy, value, label, context);
                    break;
                case "position" or "rotation" or "scale":
                    TemplateReader.ReadPlacement(copy, property.Name, value, label, context);
                    break;
                case OverridesKey when value.ValueKind == JsonValueKind.Array:
                    foreach (var item in value.EnumerateArray())
                        AddOverride(copy, item, label, context, pending);
                    break;
                case OverridesKey:
                    context.Error($"{label}: 'overrides' must be an array");
                    break;
                default:
                    context.Warning($"{label} refers to a template and has unknown key '{property.Name}'; such an object takes {string.Join(", ", s_keys)}");
                    break;
            }
        }
        return copy;
    }

    private static Template? Load(JsonElement pathJson, string label, ReadContext context)
    {
        if (pathJson.ValueKind != JsonValueKind.String)
        {
            context.Error($"{label}: 'template' must be an asset path string");
            return null;
        }
        var path = pathJson.GetString()!;
        var reading = context.Loader.Reading;
        // Normalized so that different spellings of one path match in Reading. A path that cannot
        // be normalized is used as written, and LoadDependency is left to report it.
        var key = AssetPaths.Normalize(path, out _) ?? path;
        var start = reading.IndexOf(key);
        // With a, b and c being read and c naming b, start is 1 and the message shows "b -> c ->
        // b".
        if (start >= 0)
        {
            context.Error($"{label}: circular template reference {string.Join(" -> ", reading.Skip(start).Append(key))}; the object is left out");
            return null;
        }
        // With eight templates already in Reading, the next would be the ninth and is refused.
        // Testing after the circle check gives a circle its own message.
        if (reading.Count >= TemplateLimits.MaxReferenceDepth)
        {
            context.Error($"{label}: template '{path}' would be read {reading.Count + 1} templates deep, more than the {TemplateLimits.MaxReferenceDepth} allowed ({string.Join(" -> ", reading.Append(key))}); the object is left out");
            return null;
        }
        var handle = context.Loader.LoadDependency(path, typeof(Template), out var error);
        if (handle is null)
        {
            context.Error($"{label}: template '{path}': {error}; the object is left out");
            return null;
        }
        // Happens before Build checks the size, so a template refused there is still a dependency
        // of the owner.
        context.Owner.AddDependency(handle);
        return (Template)handle.AssetObject!;
    }

    /// <summary>
    /// Finds the target at once, which works because the copy is already complete, but only queues
    /// the fields, since their "ref" paths may name objects of the referring file that are not
    /// built yet.
    /// </summary>
    private static void AddOverride(SceneObject copy, JsonElement json, string label, ReadContext context, List<PendingFields> pending)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("type", out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
        {
            context.Error($"{label}: each override must be an object with a \"type\" string");
            return;
        }
        var target = copy;
        var where = label;
        if (json.TryGetProperty("object", out var objectJson))
        {
            // The path starts at the copy, not at the file's root. A value that is not a string
            // ends in the same error as a path that leads nowhere; without the key the target is
            // the copy itself.
            var found = objectJson.ValueKind == JsonValueKind.String ? ValueReader.Resolve(copy, objectJson.GetString()!) : null;
            if (found is null)
            {
                context.Error($"{label}: override of {typeJson.GetString()}: the copy has no object '{objectJson}'; it is left out");
                return;
            }
            target = found;
            where = $"'{objectJson.GetString()}' of {label}";
        }
        var type = TypeTable.Components.Resolve(typeJson.GetString()!, out var error);
        // Stays null for an unresolved type as well, so one check covers both failures and the
        // type is known to be set below it.
        var component = type is null ? null : target.GetComponent(type);
        if (component is null)
        {
            context.Error($"{where}: override of {typeJson.GetString()}: {(type is null ? error : "the object has no such component")}; it is left out");
            return;
        }
        pending.Add(new PendingFields(component, json, $"{type!.Name} on {where}", s_overrideKeys));
    }

    /// <summary>
    /// Counts the root and all its descendants: a root with two children, one of which has a child,
    /// gives 4. Objects from nested references are included, as they are already part of the
    /// prototype's tree.
    /// </summary>
    private static int CountObjects(SceneObject root)
    {
        var count = 1;
        for (var i = 0; i < root.Transform.ChildCount; i++)
            count += CountObjects(root.Transform.GetChild(i).Owner);
        return count;
    }
}
