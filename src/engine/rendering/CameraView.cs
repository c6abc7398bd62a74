/*
 * Copies a camera's pose, lens and background into a read-only value, so moving the camera later
 * does not change a view already taken.
 */
using System.Numerics;

namespace Bumblefest.Engine.Rendering;

/// <summary>Everything a renderer needs of a camera for one frame: pose (world, left-handed), lens, background.</summary>
public readonly struct CameraView
{
    /// <summary>
    /// Starts with a solid black background so pose and lens alone give a complete view; an object
    /// initializer, as in Of, runs afterwards and replaces it.
    /// </summary>
    public CameraView(Vector3 position, Quaternion rotation, float fieldOfView, float near, float far)
    {
        Position = position;
        Rotation = rotation;
        FieldOfView = fieldOfView;
        Near = near;
        Far = far;
        ClearMode = CameraClearMode.SolidColor;
        Background = Color.Black;
        SkyTop = Color.Black;
        SkyBottom = Color.Black;
    }

    public Vector3 Position { get; init; }

    public Quaternion Rotation { get; init; }

    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; init; }

    public float Near { get; init; }

    public float Far { get; init; }

    public CameraClearMode ClearMode { get; init; }

    public Color Background { get; init; }

    public Color SkyTop { get; init; }

    public Color SkyBottom { get; init; }

    /// <summary>
    /// Turns local +z by Rotation on each read: a 90 degree yaw about +y gives (1, 0, 0). Unit
    /// length only while Rotation is.
    /// </summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Reads the camera once, so call it after the camera has moved for the frame; null throws.
    /// </summary>
    public static CameraView Of(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return new CameraView(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, camera.NearClip, camera.FarClip)
        {
            ClearMode = camera.ClearMode,
            Background = camera.BackgroundColor,
            SkyTop = camera.SkyTop,
            SkyBottom = camera.SkyBottom,
        };
    }
}
