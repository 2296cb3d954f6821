namespace Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> turns its vector into a change of velocity.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over the next physics step: Δv = F·dt/m.</summary>
    Force,

    /// <summary>An acceleration acting over the next physics step, whatever the mass: Δv = a·dt.</summary>
    Acceleration,

    /// <summary>An impulse applied at once: Δv = J/m.</summary>
    Impulse,

    /// <summary>A change of velocity applied at once: Δv as given.</summary>
    VelocityChange,
}
