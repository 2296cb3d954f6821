using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// What reading a file produced off the main thread: a finished asset, a parsed JSON document still to be
/// turned into objects on the main thread, or the reason the file cannot be used.
/// </summary>
internal sealed class PreparedAsset : IDisposable
{
    private PreparedAsset(Asset? asset, JsonDocument? document, string? error)
    {
        Asset = asset;
        Document = document;
        Error = error;
    }

    public Asset? Asset { get; }

    public JsonDocument? Document { get; }

    public string? Error { get; }

    public static PreparedAsset Done(Asset asset) => new(asset, null, null);

    public static PreparedAsset Json(JsonDocument document) => new(null, document, null);

    public static PreparedAsset Failed(string error) => new(null, null, error);

    public void Dispose() => Document?.Dispose();
}
