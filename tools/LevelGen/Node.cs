using System.Numerics;
using System.Text.Json.Nodes;

namespace LevelGen;

/// <summary>Builds the JSON of one template object: name, tag, layer, placement, components and children.</summary>
internal sealed class Node
{
    private readonly JsonObject _json = new();
    private JsonArray? _components;
    /// <summary>
    /// Kept as nodes rather than JSON because a child's path, which its references need, is known
    /// only when the tree is written.
    /// </summary>
    private readonly List<Node> _children = new();

    public Node(string name) => _json["name"] = name;

    /// <summary>
    /// An object that is a copy of the template at <paramref name="templatePath"/>, named <paramref name="name"/>;
    /// <see cref="At(float, float, float)"/>, <see cref="Turn"/> and <see cref="Override"/> give it values of its own.
    /// </summary>
    public static Node Copy(string templatePath, string name)
    {
        var node = new Node(name);
        node._json["template"] = templatePath;
        return node;
    }

    /// <summary>On a copy: sets fields of its first <paramref name="type"/> component (on <paramref name="objectPath"/> below it when given).</summary>
    public Node Override(string type, JsonObject fields, string? objectPath = null)
    {
        var item = new JsonObject { ["type"] = type };
        if (objectPath is not null)
            item["object"] = objectPath;
        foreach (var (key, value) in fields.ToList())
        {
            fields.Remove(key);
            item[key] = value;
        }
        if (_json["overrides"] is not JsonArray overrides)
            _json["overrides"] = overrides = new JsonArray();
        overrides.Add(item);
        return this;
    }

    public string Name => (string)_json["name"]!;

    public Node Tag(string tag)
    {
        _json["tag"] = tag;
        return this;
    }

    public Node Layer(string layer)
    {
        _json["layer"] = layer;
        return this;
    }

    public Node Inactive()
    {
        _json["active"] = false;
        return this;
    }

    public Node At(float x, float y, float z)
    {
        _json["position"] = Json.Vec(x, y, z);
        return this;
    }

    public Node At(Vector3 p) => At(p.X, p.Y, p.Z);

    public Node Turn(float x, float y, float z)
    {
        _json["rotation"] = Json.Vec(x, y, z);
        return this;
    }

    public Node Scale(float x, float y, float z)
    {
        _json["scale"] = Json.Vec(x, y, z);
        return this;
    }

    public Node Scale(Vector3 s) => Scale(s.X, s.Y, s.Z);

    /// <summary>Adds a component of <paramref name="type"/> with the given fields.</summary>
    public Node With(string type, JsonObject? fields = null)
    {
        var component = new JsonObject { ["type"] = type };
        if (fields is not null)
            foreach (var (key, value) in fields.ToList())
            {
                // A JsonNode can have only one parent, so each value is detached from the caller's
                // object before it is attached here. This empties that object, so it can't serve a
                // second component. The ToList snapshot allows removal during the loop.
                fields.Remove(key);
                component[key] = value;
            }
        (_components ??= new JsonArray()).Add(component);
        return this;
    }

    public Node Add(Node child)
    {
        _children.Add(child);
        return this;
    }

    public Node Add(IEnumerable<Node> children)
    {
        foreach (var child in children)
            Add(child);
        return this;
    }

    /// <summary>
    /// The object as template JSON. References written while building name objects relative to the object
    /// holding the component; the template format names them from the template's root, so each is prefixed
    /// with the holder's path (<paramref name="path"/>, "" for the root).
    /// </summary>
    public JsonObject ToJson(string path = "")
    {
        var copy = (JsonObject)_json.DeepClone();
        if (_components is not null)
        {
            var components = (JsonArray)_components.DeepClone();
            foreach (var component in components)
                Rebase(component, path);
            copy["components"] = components;
        }
        if (_children.Count > 0)
        {
            // The root's own name stays out of the paths: its child Person gets "Person", and
            // Model below that gets "Person/Model".
            var children = new JsonArray();
            foreach (var child in _children)
                children.Add(child.ToJson(path.Length == 0 ? child.Name : $"{path}/{child.Name}"));
            copy["children"] = children;
        }
        return copy;
    }

    private static void Rebase(JsonNode? node, string path)
    {
        switch (node)
        {
            // Already named from the root, so only the key changes to "ref" and the path is not
            // added.
            case JsonObject obj when obj.Count == 1 && obj[Json.RootRefKey] is JsonValue rooted:
                obj.Remove(Json.RootRefKey);
                obj["ref"] = rooted.GetValue<string>();
                break;
            case JsonObject obj when obj.Count == 1 && obj["ref"] is JsonValue value:
                var relative = value.GetValue<string>();
                // For a holder at "Person/Model", "" becomes "Person/Model" and "Head" becomes
                // "Person/Model/Head"; for the root, the reference stays as written.
                obj["ref"] = relative.Length == 0 ? (path.Length == 0 ? "" : path) : path.Length == 0 ? relative : $"{path}/{relative}";
                break;
            case JsonObject obj:
                foreach (var (_, member) in obj)
                    Rebase(member, path);
                break;
            case JsonArray array:
                foreach (var item in array)
                    Rebase(item, path);
                break;
        }
    }
}
