using System.Numerics;

namespace Kordel.Engine.Geometry;

/// <summary>
/// A point of a <see cref="Spline"/>: where the curve passes, the direction point that pulls the
/// curve leaving it (the curve arriving is pulled by the mirror image of that point), and an up
/// vector that orients meshes bent along the curve. Writing an equal value is not a change.
/// </summary>
public sealed class SplineNode
{
    private Vector3 _position;
    private Vector3 _direction;
    private Vector3 _up = Vector3.UnitY;
    internal Spline? owner;

    public SplineNode(Vector3 position, Vector3 direction)
    {
        _position = position;
        _direction = direction;
    }

    public SplineNode(Vector3 position, Vector3 direction, Vector3 up) : this(position, direction) => _up = up;

    /// <summary>Where the curve passes, in the spline object's local space.</summary>
    public Vector3 Position
    {
        get => _position;
        set { if (_position == value) return; _position = value; owner?.NodeChanged(this); }
    }

    /// <summary>The control point of the curve leaving this node.</summary>
    public Vector3 Direction
    {
        get => _direction;
        set { if (_direction == value) return; _direction = value; owner?.NodeChanged(this); }
    }

    /// <summary>Which way is up for a mesh bent through this node.</summary>
    public Vector3 Up
    {
        get => _up;
        set { if (_up == value) return; _up = value; owner?.NodeChanged(this); }
    }

    /// <summary>Sets position and direction point together (one change).</summary>
    public void Set(Vector3 position, Vector3 direction)
    {
        if (_position == position && _direction == direction) return;
        _position = position;
        _direction = direction;
        owner?.NodeChanged(this);
    }

    /// <summary>The control point of the curve arriving at this node.</summary>
    public Vector3 InverseDirection => 2f * _position - _direction;
}
