using System.Numerics;

namespace Lanebrawl.Platform.Rendering;

/// <summary>A perspective camera looking along its transform's forward.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 500f;
    public Color backgroundColor = new(0.45f, 0.7f, 0.95f);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? main => World.Current.Rendering.MainCamera;

    protected internal override void OnEnable() => gameObject.world.Rendering.Add(this);

    protected internal override void OnDisable() => gameObject.world.Rendering.Remove(this);

    public float aspect => Screen.height > 0 ? (float)Screen.width / Screen.height : 1f;

    /// <summary>World point to screen pixels (bottom-left origin); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = transform.InverseTransformPoint(world);
        var s = transform.lossyScale;
        local *= s; // undo scale so distances stay in world units
        float z = local.Z;
        if (MathF.Abs(z) < 1e-6f) z = 1e-6f;
        float f = 1f / MathF.Tan(fieldOfView * Rotations.Deg2Rad * 0.5f);
        float ndcX = local.X * f / (aspect * z);
        float ndcY = local.Y * f / z;
        return new Vector3((ndcX * 0.5f + 0.5f) * Screen.width, (ndcY * 0.5f + 0.5f) * Screen.height, local.Z);
    }

    /// <summary>A ray from the camera through a screen pixel (bottom-left origin).</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        float f = MathF.Tan(fieldOfView * Rotations.Deg2Rad * 0.5f);
        float x = (screen.X / Math.Max(1, Screen.width) * 2f - 1f) * f * aspect;
        float y = (screen.Y / Math.Max(1, Screen.height) * 2f - 1f) * f;
        var dir = Vector3.Normalize(transform.TransformDirection(new Vector3(x, y, 1f)));
        return (transform.position, dir);
    }
}
