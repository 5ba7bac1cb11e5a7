using System.Numerics;

namespace Quenzel.Engine;

// The node's rectangle: anchors and pivot in the parent's rectangle, in a y-up space, plus local scale and rotation.
public sealed partial class Node
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100, 100);
    private Vector2 anchoredPosition;
    private float localZ;

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }
    public Vector2 Pivot { get => pivot; set => pivot = value; }

    /// <summary>Size relative to the anchor area: equal to the size when both anchors coincide.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = value; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Rotation about the z axis in degrees, counter-clockwise positive.</summary>
    public float Rotation { get; set; }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - (anchoredPosition - sizeDelta * pivot);
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - (anchoredPosition + sizeDelta * (Vector2.One - pivot));
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
        }
    }

    /// <summary>The size of the parent's rectangle (the surface for a root surface node).</summary>
    internal Vector2 ParentSize
    {
        get
        {
            if (parent is not null) return parent.Size;
            return Vector2.Zero;
        }
    }

    internal Canvas? RootCanvas => parent is null ? GetComponent<Canvas>() : null;

    /// <summary>Width and height, computed from the parent's rectangle on access.</summary>
    public Vector2 Size
    {
        get
        {
            var canvas = RootCanvas;
            if (canvas is not null) return canvas.SurfaceSize;
            return SizeWithin(ParentSize);
        }
    }

    /// <summary>The size this node has inside a parent of the given size (no walk up the tree).</summary>
    internal Vector2 SizeWithin(Vector2 parentSize) => parentSize * (anchorMax - anchorMin) + sizeDelta;

    /// <summary>Position of the pivot inside a parent of the given size and pivot (no walk up the tree).</summary>
    internal Vector2 PivotPositionWithin(Vector2 parentSize, Vector2 parentPivot)
    {
        var a = anchorMin + (anchorMax - anchorMin) * pivot;
        return -parentPivot * parentSize + parentSize * a + anchoredPosition;
    }

    /// <summary>Local to parent-space matrix for a pivot position in the parent's space.</summary>
    internal Matrix3x2 LocalMatrixAt(Vector2 pivotPosition) =>
        Matrix3x2.CreateScale(LocalScale.X, LocalScale.Y)
        * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f)
        * Matrix3x2.CreateTranslation(pivotPosition);

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The rectangle in the node's own space (the pivot is the origin).</summary>
    public RectF Rect
    {
        get
        {
            var s = Size;
            return new RectF(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Sets the size along one axis keeping the anchors.</summary>
    public void SetSize(Vector2 size) => sizeDelta = size - ParentSize * (anchorMax - anchorMin);

    private Vector2 AnchorReference => parent is null ? Vector2.Zero : PivotPositionWithin(parent.Size, parent.pivot) - anchoredPosition;

    /// <summary>Position of the pivot in the parent's space.</summary>
    public Vector3 LocalPosition
    {
        get
        {
            var p = AnchorReference + anchoredPosition;
            return new Vector3(p.X, p.Y, localZ);
        }
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            localZ = value.Z;
        }
    }

    /// <summary>Local to parent-space matrix (row vectors: v * M).</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var canvas = RootCanvas;
            if (canvas is not null)
            {
                var s = canvas.ScaleFactor;
                var screen = Screen.Size;
                return Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(screen / 2);
            }
            var lp = LocalPosition;
            return LocalMatrixAt(new Vector2(lp.X, lp.Y));
        }
    }

    /// <summary>Local to screen-pixel matrix (y-up, origin at the lower-left of the surface).</summary>
    public Matrix3x2 WorldMatrix => parent is null ? LocalMatrix : LocalMatrix * parent.WorldMatrix;

    public float WorldRotation => parent is null ? Rotation : Rotation + parent.WorldRotation;

    public Vector3 LossyScale
    {
        get
        {
            if (parent is null)
            {
                var canvas = RootCanvas;
                return canvas is not null ? new Vector3(canvas.ScaleFactor, canvas.ScaleFactor, 1) : LocalScale;
            }
            var ps = parent.LossyScale;
            return new Vector3(LocalScale.X * ps.X, LocalScale.Y * ps.Y, LocalScale.Z * ps.Z);
        }
    }

    /// <summary>Position of the pivot in screen pixels.</summary>
    public Vector3 WorldPosition
    {
        get
        {
            var p = Vector2.Transform(Vector2.Zero, WorldMatrix);
            return new Vector3(p.X, p.Y, localZ);
        }
        set
        {
            var target = new Vector2(value.X, value.Y);
            var local = parent is null ? target : parent.InverseTransformPoint(target);
            LocalPosition = new Vector3(local.X, local.Y, value.Z);
        }
    }

    /// <summary>A point of this node's space in screen pixels.</summary>
    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    /// <summary>A screen-pixel point in this node's space.</summary>
    public Vector2 InverseTransformPoint(Vector2 world)
    {
        return Matrix3x2.Invert(WorldMatrix, out var inv) ? Vector2.Transform(world, inv) : Vector2.Zero;
    }

    /// <summary>A point of this node's space expressed in <paramref name="other"/>'s space.</summary>
    public Vector2 TransformPointTo(Vector2 local, Node other) => other.InverseTransformPoint(TransformPoint(local));

    /// <summary>Converts a screen point into a local point of this rectangle; false when the transform cannot be inverted.</summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 local)
    {
        if (Matrix3x2.Invert(WorldMatrix, out var inv))
        {
            local = Vector2.Transform(screenPoint, inv);
            return true;
        }
        local = Vector2.Zero;
        return false;
    }

    /// <summary>True when a screen point lies inside this node's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocalPoint(screenPoint, out var local) && Rect.Contains(local);

    private void ApplyWorld(Matrix3x2 world, float worldRotation, Vector3 worldScale)
    {
        var origin = new Vector2(world.M31, world.M32);
        if (parent is null)
        {
            LocalPosition = new Vector3(origin, localZ);
            Rotation = worldRotation;
            LocalScale = worldScale;
            return;
        }
        var local = parent.InverseTransformPoint(origin);
        Rotation = worldRotation - parent.WorldRotation;
        var ps = parent.LossyScale;
        LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        LocalPosition = new Vector3(local, localZ);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    internal void CopyRectFrom(Node other)
    {
        anchorMin = other.anchorMin;
        anchorMax = other.anchorMax;
        pivot = other.pivot;
        sizeDelta = other.sizeDelta;
        anchoredPosition = other.anchoredPosition;
        localZ = other.localZ;
        LocalScale = other.LocalScale;
        Rotation = other.Rotation;
    }

    /// <summary>Fills the parent's rectangle; returns the node, for building trees in code.</summary>
    public Node Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Pins the node to one anchor point with a size and an offset; returns the node.</summary>
    public Node Place(Vector2 anchor, Vector2 size, Vector2 position)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }
}
