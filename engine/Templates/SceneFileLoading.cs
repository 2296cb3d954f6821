using Engine.Assets;

namespace Engine.Templates;

/// <summary>Loading scenes from scene files ("Resources/Scenes/Start.scene") through the scene manager.</summary>
public static class SceneFileLoading
{
    /// <summary>
    /// Reads the scene file now and, at the end of this frame, replaces the loaded scene with one of the file's
    /// name holding a live copy of each of its objects. False (one error logged, scene unchanged) when the file
    /// cannot be read.
    /// </summary>
    public static bool LoadFile(this SceneManager scenes, string path)
    {
        var handle = AssetLoader.Current.Load<SceneFile>(path);
        var file = handle.Asset;
        if (file is null)
        {
            handle.Release();
            return false;
        }
        scenes.Load(file.SceneName, _ =>
        {
            file.Build();
            handle.Release();
        });
        return true;
    }
}
