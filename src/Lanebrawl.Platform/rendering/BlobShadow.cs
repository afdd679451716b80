namespace Lanebrawl.Platform.Rendering;

/// <summary>
/// A soft dark disc on the ground under its object, so that a fighter reads as standing on the road.
/// It lies at <see cref="groundHeight"/> under the object's position, grows with the object's scale,
/// and fades as the object rises off the ground (a jump) or drops below it (a fall into a gap).
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>Radius in world units at scale 1.</summary>
    public float radius = 0.45f;

    /// <summary>Darkness at the centre, 0 to 1.</summary>
    public float opacity = 0.45f;

    /// <summary>World height of the ground the shadow lies on.</summary>
    public float groundHeight;

    /// <summary>Height above or below the ground at which the shadow has faded away.</summary>
    public float fadeHeight = 3f;

    protected internal override void OnEnable() => gameObject.world.Rendering.Add(this);

    protected internal override void OnDisable() => gameObject.world.Rendering.Remove(this);

    // Just over the road's surface, which lies a little above the path.
    internal const float Lift = 0.035f;

    internal void Collect(RenderList list)
    {
        var p = transform.position;
        float away = MathF.Abs(p.Y - groundHeight);
        float fade = fadeHeight > 0f ? 1f - away / fadeHeight : (away < 1e-3f ? 1f : 0f);
        float alpha = Math.Clamp(opacity, 0f, 1f) * fade;
        var s = transform.lossyScale;
        float r = radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        if (alpha <= 0.003f || r <= 0f) return;
        ref var d = ref list.AddShadow();
        d.Position = new System.Numerics.Vector3(p.X, groundHeight + Lift, p.Z);
        d.Radius = r;
        d.Opacity = alpha;
    }
}
