using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>Liveness test that also works through interfaces and <c>object</c> references.</summary>
public static class LivenessExtensions
{
    /// <summary>True when <paramref name="obj"/> is set and not destroyed.</summary>
    public static bool IsLive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
