using System.Numerics;
using System.Text.Json.Nodes;

namespace LevelGen;

/// <summary>Writes every generated asset under an assets folder; the same bytes every run.</summary>
public static class Generator
{
    /// <summary>
    /// Writes the assets under <paramref name="root"/> (a game/assets folder) and returns how many files it wrote.
    /// <paramref name="pace"/>, for tuning runs only, gives every level's AI that pace instead of its own.
    /// </summary>
    public static int WriteAll(string root, float? pace = null)
    {
        var written = 0;

        void Write(string relative, string text)
        {
            var full = Path.Combine(root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
            written++;
        }

        void WriteBytes(string relative, byte[] bytes)
        {
            var full = Path.Combine(root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
            written++;
        }

        // Stale generated levels and shapes go first, so that a shorter list leaves nothing behind.
        foreach (var folder in new[] { "Resources/Game/Levels", Level.ShapeFolder })
            if (Directory.Exists(Path.Combine(root, folder)))
                Directory.Delete(Path.Combine(root, folder), true);

        Write("Resources/Data/GameData.asset", Json.Text(Tuning.GameData()));
        Write("Resources/Game/Spring.prefab", Json.Text(Pieces.Spring().ToJson()));
        Write("Resources/Game/InputLine.prefab", Json.Text(Pieces.InputLine().ToJson()));
        Write(Pieces.GoldEffectPath, Json.Text(Pieces.GoldEffect().ToJson()));
        Write(Pieces.GoldPath, Json.Text(Pieces.Gold("Gold", new(0, 1.1f, 0)).ToJson()));
        Write(Pieces.FinishPath, Json.Text(Pieces.Finish(0, 0, Course.Width).ToJson()));
        Write(Pieces.GatePath, Json.Text(Pieces.SpringGate("SpringGate", Vector3.Zero, Runner.AiDefaultShape).ToJson()));
        Write(Runner.AnimatorPath, Json.Text(RunnerAnimation.Build()));
        WriteBytes(Pieces.GoldSoundPath, Wav.RisingBlip());
        // One note for every sound in the folder: the pickup made here and those tools/Sounds makes.
        Write("Resources/Game/Sounds/SOUNDS-LICENSE.txt",
            "GoldPickup.wav is synthesised by tools/LevelGen (Wav.RisingBlip): a sine sweeping up an octave.\n" +
            "Music.wav, Stroke.wav, Land.wav, Finish.wav, Success.wav, Failure.wav and Click.wav are synthesised by\n" +
            "tools/Sounds/make_sounds.py from sine, square and filtered-noise voices; nothing in them is recorded.\n" +
            "They were made for Spring Dash and are dedicated to the public domain (CC0 1.0): use them for any purpose.\n");

        var levelList = new JsonArray();
        foreach (var level in Levels.All(pace))
        {
            var path = $"Resources/Game/Levels/{level.Name}.prefab";
            Write(path, Json.Text(level.Build()));
            foreach (var (shapePath, shape) in level.ShapeFiles)
                Write(shapePath, Json.Text(shape));
            levelList.Add(Json.Asset(path));
        }
        Write("Resources/Data/LevelData.asset", Json.Text(new JsonObject { ["type"] = "LevelData", ["levelObjs"] = levelList }));

        var starter = Shapes.Ellipse(0.5f, 0.5f);
        Write(Runner.PlayerPath, Json.Text(Runner.Player(new(0, 0, 0)).ToJson()));
        Write(Runner.AiDefaultShape, Json.Text(starter));
        Write(Runner.AiPath, Json.Text(Runner.Ai(new(0, 0, 0), Runner.AiDefaultShape).ToJson()));
        return written;
    }
}
