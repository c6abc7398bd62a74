namespace Bumblefest.Engine.Physics;

/// <summary>How a push given to Rigidbody.AddForce changes the body's velocity.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, integrated over the next physics step: Δv = F·dt/m.</summary>
    Force,

    /// <summary>An impulse in N·s, applied at once: Δv = J/m.</summary>
    Impulse,

    /// <summary>A velocity change in m/s, applied at once, whatever the mass.</summary>
    VelocityChange,

    /// <summary>An acceleration in m/s², integrated over the next physics step whatever the mass: Δv = a·dt.</summary>
    Acceleration,
}
