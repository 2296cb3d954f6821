/*
 * Chooses a builder by asset kind and returns either a finished asset or null with a message.
 * Templates and scenes are read into object trees by TemplateReader while their path stands at the
 * end of loader.Reading; other kinds are made from the class that their "type" key names and then
 * filled by ValueReader. A ReadContext ties each read to the asset that collects the handles of
 * referenced assets. Problems inside a scene are logged through that context and reading goes on,
 * so null is kept for files that are unusable as a whole.
 */
using System.Text.Json;
using Engine.Assets;

namespace Engine.Templates;

/// <summary>Turns a parsed JSON file into a template, a scene file or a data asset; runs on the main thread.</summary>
internal static class AssetBuilder
{
    /// <summary>The asset, or null with <paramref name="error"/> when the file as a whole is unusable.</summary>
    public static Asset? Build(AssetKind kind, string path, JsonElement json, AssetLoader loader, out string error)
    {
        error = "";
        var name = Path.GetFileNameWithoutExtension(path);
        if (kind is not (AssetKind.Template or AssetKind.Scene))
            return BuildData(path, json, loader, out error);
        loader.Reading.Add(path);
        try
        {
            return kind == AssetKind.Template
                ? BuildTemplate(path, json, loader, name, out error)
                : BuildScene(path, json, loader, name, out error);
        }
        finally
        {
            // Removing by position works because a build nested in this one runs its own finally
            // first, which leaves this path last again, even after an exception.
            loader.Reading.RemoveAt(loader.Reading.Count - 1);
        }
    }

    private static Asset? BuildTemplate(string path, JsonElement json, AssetLoader loader, string name, out string error)
    {
        error = "";
        if (json.ValueKind != JsonValueKind.Object)
        {
            error = "a template must be a JSON object";
            return null;
        }
        // The template's constructor needs the finished root, but reading that root already needs
        // an owner for handles, so a holder stands in until the template exists.
        var placeholder = new Holder();
        var context = new ReadContext(path, loader, placeholder);
        var root = TemplateReader.Read(json, context, name)!;
        var template = new Template(root);
        placeholder.MoveDependenciesTo(template);
        return template;
    }

    private static Asset? BuildScene(string path, JsonElement json, AssetLoader loader, string name, out string error)
    {
        error = "";
        if (json.ValueKind != JsonValueKind.Object)
        {
            error = "a scene file must be a JSON object with \"name\" and \"objects\"";
            return null;
        }
        var placeholder = new Holder();
        var context = new ReadContext(path, loader, placeholder);
        // The file name serves until a string "name" replaces it: Start.scene without one gives
        // "Start". A "name" of another kind logs an error and leaves this value alone.
        var sceneName = name;
        var objects = new List<SceneObject>();
        foreach (var property in json.EnumerateObject())
        {
            switch (property.Name)
            {
                case "name" when property.Value.ValueKind == JsonValueKind.String:
                    sceneName = property.Value.GetString()!;
                    break;
                case "name":
                    context.Error("'name' must be a string");
                    break;
                case "objects" when property.Value.ValueKind == JsonValueKind.Array:
                    foreach (var item in property.Value.EnumerateArray())
                    {
                        // The break leaves only the array loop, so keys after "objects" are still
                        // read and the objects built so far are kept.
                        if (!context.RoomForObject())
                            break;
                        var obj = TemplateReader.Read(item, context, "Object");
                        if (obj is not null)
                            objects.Add(obj);
                    }
                    break;
                case "objects":
                    context.Error("'objects' must be an array of objects");
                    break;
                default:
                    context.Warning($"unknown key '{property.Name}'; a scene file has \"name\" and \"objects\"");
                    break;
            }
        }
        // SceneFile keeps this very list, not a copy, so it must not be changed afterwards.
        var scene = new SceneFile(sceneName, objects);
        placeholder.MoveDependenciesTo(scene);
        return scene;
    }

    private static Asset? BuildData(string path, JsonElement json, AssetLoader loader, out string error)
    {
        error = "";
        // The kind is tested first because TryGetProperty throws on anything but an object.
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("type", out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
        {
            error = "a data asset must be a JSON object with a \"type\" string naming its class";
            return null;
        }
        var type = TypeTable.DataAssets.Resolve(typeJson.GetString()!, out error);
        if (type is null)
            return null;
        var model = TypeModel.For(type);
        if (!model.HasDefaultConstructor)
        {
            error = $"data asset class {type.Name} has no parameterless constructor";
            return null;
        }
        DataAsset asset;
        try
        {
            // Runs the class's own constructor, which may throw; the catch turns that into an
            // error for this one file.
            asset = (DataAsset)model.Create();
        }
        catch (Exception e)
        {
            error = $"making {type.Name} failed ({e.GetType().Name}: {e.Message})";
            return null;
        }
        // The asset already exists here, so it collects its own handles and needs no holder.
        var context = new ReadContext(path, loader, asset);
        ValueReader.ApplyMembers(asset, json, context, type.Name, "type");
        return asset;
    }

    /// <summary>Holds the handles of assets named while the real asset does not exist yet.</summary>
    private sealed class Holder : Asset
    {
        public void MoveDependenciesTo(Asset target)
        {
            // Handles are added to the target and also stay listed here; the callers simply drop
            // the holder afterwards.
            foreach (var handle in Dependencies)
                target.AddDependency(handle);
        }
    }
}
