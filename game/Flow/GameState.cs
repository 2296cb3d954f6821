namespace Game.Flow;

/// <summary>Stage of the race that every game piece reacts to.</summary>
public enum GameState
{
    /// <summary>Level shown, waiting for the player's first stroke.</summary>
    Hall = 0,

    /// <summary>Race under way; runners simulated.</summary>
    Playing = 1,

    /// <summary>The player's runner has reached the finish line.</summary>
    GameFinish = 2,
}
