namespace OxBasic.Net;

/// <summary>What a leaderboard ranks.</summary>
public enum RankType
{
    Score = 1,
    Star = 2,
}
