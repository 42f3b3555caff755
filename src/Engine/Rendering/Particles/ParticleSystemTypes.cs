namespace Handheld.Engine.Rendering;

/// <summary>Where live particles are kept: moving the emitter drags Local particles along, World ones stay put.</summary>
public enum ParticleSystemSimulationSpace { Local, World, Custom }

/// <summary>
/// Which scale applies: Hierarchy the object's whole world scale (positions, speeds' reach and sizes), Local only
/// the object's own local scale, Shape only the emission shape's positions (sizes stay as set).
/// </summary>
public enum ParticleSystemScalingMode { Hierarchy, Local, Shape }

public enum ParticleSystemStopBehavior
{
    /// <summary>No new particles; the live ones finish their lives.</summary>
    StopEmitting,
    /// <summary>No new particles and the live ones vanish at once.</summary>
    StopEmittingAndClear,
}

/// <summary>What happens once a system has stopped and its last particle died.</summary>
public enum ParticleSystemStopAction
{
    None,
    /// <summary>The system's object is deactivated.</summary>
    Disable,
    /// <summary>The system's object is destroyed.</summary>
    Destroy,
    /// <summary>Behaviours on the object get <c>OnParticleSystemStopped()</c>.</summary>
    Callback,
}

public enum ParticleSystemShapeType { Sphere, Hemisphere, Cone, ConeVolume, Box, Circle, Edge, Rectangle }

public enum ParticleSystemCurveMode { Constant, Curve, TwoCurves, TwoConstants }

public enum ParticleSystemGradientMode { Color, Gradient, TwoColors, TwoGradients, RandomColor }

/// <summary>Kept for templates: every system simulates while its object is active, seen or not.</summary>
public enum ParticleSystemCullingMode { Automatic, PauseAndCatchup, Pause, AlwaysSimulate }

public enum ParticleSystemRenderMode
{
    /// <summary>A quad turned to the camera.</summary>
    Billboard,
    /// <summary>A quad turned to the camera and stretched along the particle's velocity.</summary>
    Stretch,
    /// <summary>A quad lying flat, facing up.</summary>
    HorizontalBillboard,
    /// <summary>A quad standing upright, turned to the camera about the world's up axis.</summary>
    VerticalBillboard,
    /// <summary>A copy of <see cref="ParticleSystemRenderer.mesh"/> per particle, rotated in 3D.</summary>
    Mesh,
    None,
}

public enum ParticleSystemSortMode { None, Distance, OldestInFront, YoungestInFront }

/// <summary>What billboards face.</summary>
public enum ParticleSystemRenderSpace
{
    /// <summary>The camera's view plane.</summary>
    View,
    /// <summary>The world's -Z (quads lie in the world's XY plane).</summary>
    World,
    /// <summary>The system's own -Z.</summary>
    Local,
    /// <summary>The camera's position, per particle.</summary>
    Facing,
}

public enum ParticleSystemAnimationType { WholeSheet, SingleRow }
