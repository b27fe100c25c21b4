using System.Numerics;

namespace VeiledTrump.Engine.Core;

/// <summary>
/// Position and rotation of an object. Positions are in table-plane units (1 unit = 72 design pixels,
/// x to the right, y downwards, origin at the top-left of the design canvas); rotation is about the z axis.
/// </summary>
public sealed class Transform
{
    /// <summary>Design pixels per table-plane unit: the 720-pixel-high canvas is 10 units high.</summary>
    public const float PixelsPerUnit = 72f;

    private readonly GameObject _owner;

    internal Transform(GameObject owner) => _owner = owner;

    public GameObject gameObject => _owner;

    /// <summary>Position relative to the parent, in table units.</summary>
    public Vector3 localPosition { get; set; }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion localRotation { get; set; } = Quaternion.Identity;

    /// <summary>Uniform scale relative to the parent.</summary>
    public float localScale { get; set; } = 1f;

    public Transform? parent => _owner.parent?.transform;

    /// <summary>World position in table units.</summary>
    public Vector3 position
    {
        get
        {
            var p = parent;
            if (p == null) return localPosition;
            return p.position + Vector3.Transform(localPosition * p.lossyScale, p.rotation);
        }
        set
        {
            var p = parent;
            if (p == null) { localPosition = value; return; }
            var inv = Quaternion.Inverse(p.rotation);
            localPosition = Vector3.Transform(value - p.position, inv) / p.lossyScale;
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion rotation
    {
        get
        {
            var p = parent;
            return p == null ? localRotation : Quaternion.Normalize(p.rotation * localRotation);
        }
        set
        {
            var p = parent;
            localRotation = p == null ? value : Quaternion.Normalize(Quaternion.Inverse(p.rotation) * value);
        }
    }

    public float lossyScale => parent == null ? localScale : parent.lossyScale * localScale;

    /// <summary>World rotation about z, in degrees.</summary>
    public float angle
    {
        get => ZAngleDegrees(rotation);
        set => rotation = FromZDegrees(value);
    }

    /// <summary>Local position in design pixels.</summary>
    public Vector2 localPixels
    {
        get => new(localPosition.X * PixelsPerUnit, localPosition.Y * PixelsPerUnit);
        set => localPosition = new Vector3(value.X / PixelsPerUnit, value.Y / PixelsPerUnit, localPosition.Z);
    }

    /// <summary>World position in design pixels.</summary>
    public Vector2 pixels
    {
        get { var p = position; return new Vector2(p.X * PixelsPerUnit, p.Y * PixelsPerUnit); }
        set => position = new Vector3(value.X / PixelsPerUnit, value.Y / PixelsPerUnit, position.Z);
    }

    public static Quaternion FromZDegrees(float degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    public static float ZAngleDegrees(Quaternion q)
    {
        // Rotation about z only: angle = 2 * atan2(z, w).
        float a = 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
        if (a > 180f) a -= 360f;
        if (a < -180f) a += 360f;
        return a;
    }
}
