using System.Numerics;
using Brickwork.Engine.Input;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Bricklaying;

/// <summary>
/// Makes its object follow the pointer in the plane at the object's own screen depth, with per-axis
/// locks, pins and optional bounds. Other stages switch it with <see cref="IsWork"/>; a press records
/// the grab whatever <see cref="IsWork"/> is.
/// </summary>
public sealed partial class DragObject : Component
{
    public bool IsWork;
    public bool localPos;
    public bool YseY;
    public float StaticY;
    public bool YseX;
    public float StaticX;
    public bool YseZ;
    public float StaticZ;
    public bool Limit;
    public float UpZ;
    public float DownZ;
    public bool LimitLeft;
    public float left;
    public float right;

    // State.
    public bool topLinit;
    public bool downLimit;
    public Vector3 _offset;
    public Vector3 _startPos;
    private float _mZCord;

    protected override void OnMouseDown()
    {
        topLinit = false;
        downLimit = false;
        _startPos = localPos ? Transform.LocalPosition : Transform.Position;
        // With localPos the local position is projected as if it were a world point.
        _mZCord = Camera.Main!.WorldToScreenPoint(_startPos).Z;
        _offset = _startPos - GetMouseWorldPos();
    }

    protected override void OnMouseDrag()
    {
        if (!IsWork) return;
        var p = GetMouseWorldPos();
        float y = YseY ? p.Y + _offset.Y : _startPos.Y;
        if (StaticY != 0f) y = StaticY;
        float x = YseX ? p.X + _offset.X : _startPos.X;
        if (StaticX != 0f) x = StaticX;
        float z = YseZ ? p.Z + _offset.Z : _startPos.Z;
        if (StaticZ != 0f) z = StaticZ;

        if (localPos)
        {
            Transform.LocalPosition = new Vector3(x, y, z);
            return;
        }

        float zc = Transform.Position.Z;
        if (Limit && zc > 0.18f) topLinit = true;
        else if (Limit && zc < -1.2f) downLimit = true;
        else
        {
            topLinit = false;
            downLimit = false;
        }

        if (Limit && LimitLeft)
        {
            float bx = x < left ? left : x > right ? right : x;
            float bz = z > UpZ ? UpZ : z < DownZ ? DownZ : z;
            bool bounded = x < left || x > right || z > UpZ || z < DownZ;
            if (!bounded)
            {
                Transform.Position = new Vector3(x, y, z);
            }
            else
            {
                Transform.Position = new Vector3(bx, y, bz);
                ReAnchor();
            }
        }
        else if (Limit)
        {
            if (z > UpZ) { Transform.Position = new Vector3(x, y, UpZ); ReAnchor(); }
            else if (z < DownZ) { Transform.Position = new Vector3(x, y, DownZ); ReAnchor(); }
            else Transform.Position = new Vector3(x, y, z);
        }
        else if (LimitLeft)
        {
            if (x < left) { Transform.Position = new Vector3(left, y, z); ReAnchor(); }
            else if (x > right) { Transform.Position = new Vector3(right, y, z); ReAnchor(); }
            else Transform.Position = new Vector3(x, y, z);
        }
        else
        {
            Transform.Position = new Vector3(x, y, z);
        }
    }

    /// <summary>The pointer's world point at the grab's screen depth.</summary>
    public Vector3 GetMouseWorldPos()
    {
        var s = Pointer.Position;
        return Camera.Main!.ScreenToWorldPoint(s.X, s.Y, _mZCord);
    }

    // The grab point slides along the bound, so the object leaves it as soon as the pointer comes back.
    private void ReAnchor() => _offset = Transform.Position - GetMouseWorldPos();
}
