using System.Numerics;
using System.Text.Json.Nodes;

namespace LevelGen;

/// <summary>Primitive pieces: shapes with a material, with or without a collider.</summary>
internal static class Prims
{
    /// <summary>A visible shape without a collider.</summary>
    public static Node Shape(string name, string mesh, Vector3 position, Vector3 scale, string color, string? emission = null) =>
        new Node(name).At(position).Scale(scale).With("MeshRenderer", new JsonObject
        {
            ["Mesh"] = mesh,
            ["Material"] = Json.Material(color, emission),
        });

    /// <summary>A solid box of <paramref name="size"/> centred at <paramref name="centre"/>.</summary>
    public static Node Box(string name, Vector3 centre, Vector3 size, string color, string? emission = null) =>
        Shape(name, "Cube", centre, size, color, emission).With("BoxCollider");

    /// <summary>A collider without a renderer, to keep runners on the course.</summary>
    public static Node Invisible(string name, Vector3 centre, Vector3 size) => new Node(name).At(centre).Scale(size).With("BoxCollider");
}
