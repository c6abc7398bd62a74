namespace Bumblefest.Engine.Rendering;

/// <summary>What a camera paints behind the world.</summary>
public enum CameraClearMode
{
    /// <summary>One flat colour, <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,

    /// <summary>A vertical sky gradient from <see cref="Camera.SkyTop"/> to <see cref="Camera.SkyBottom"/>.</summary>
    Gradient,
}
