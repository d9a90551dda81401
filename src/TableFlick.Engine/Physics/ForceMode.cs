namespace TableFlick.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force over the next physics step (mass-dependent).</summary>
    Force,
    /// <summary>An acceleration over the next physics step (ignores mass).</summary>
    Acceleration,
    /// <summary>An instant change of momentum: velocity changes by the vector divided by the mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity (ignores mass).</summary>
    VelocityChange,
}
