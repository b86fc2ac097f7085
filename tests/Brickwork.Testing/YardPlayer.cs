using System.Numerics;
using Brickwork.Engine;
using Brickwork.Engine.Scenes;

namespace Brickwork.Testing;

/// <summary>
/// A player of the bonus yard who goes by what the yard shows: presses on a piece where it is drawn
/// and moves the pointer on the screen as the piece should go, toward a gap between two walls as
/// they stand or into a wall. Headless with the scripted pointer, or in the window with the real one.
/// </summary>
public sealed class YardPlayer(IStageHost host, World world)
{
    /// <summary>How far (yard units) the pointer carries a piece each frame: a few pixels, a calm push.</summary>
    public float Step = 0.03f;

    public GameObject Piece(int i) => world.Find("Cement" + i)!;

    public int Walls
    {
        get
        {
            int n = 0;
            while (world.Find("Wall" + n) != null) n++;
            return n;
        }
    }

    private static Vector3 Flat(Vector3 p) => new(p.X, 0f, p.Z);

    private Vector3 WallAt(int i) => Flat(world.Find("Wall" + i)!.Transform.Position);

    /// <summary>A point of the piece's top face as drawn, <paramref name="grab"/> along the way out from the middle (negative: on its inner half).</summary>
    public Vector2 OnPiece(GameObject piece, float grab)
    {
        var p = piece.Transform.Position;
        var box = piece.GetComponent<Brickwork.Engine.Collision.BoxCollider>()!;
        return host.ScreenOf(p + Vector3.Normalize(Flat(p)) * grab + new Vector3(0f, box.Size.Y / 2, 0f));
    }

    /// <summary>The middle of the gap whose direction from the yard's middle is nearest that of <paramref name="p"/>.</summary>
    public Vector3 GapNear(Vector3 p) => Nearest(p, gaps: true);

    /// <summary>The middle of the wall whose direction is nearest that of <paramref name="p"/>.</summary>
    public Vector3 WallNear(Vector3 p) => Nearest(p, gaps: false);

    // A gap's middle lies halfway round from one wall to the next, as far out as the walls stand.
    private Vector3 Nearest(Vector3 p, bool gaps)
    {
        int n = Walls;
        var best = Vector3.Zero;
        float bestDot = float.NegativeInfinity;
        var dir = Vector3.Normalize(Flat(p));
        for (int i = 0; i < n; i++)
        {
            var at = gaps ? Vector3.Normalize(WallAt(i) + WallAt((i + 1) % n)) * WallAt(i).Length() : WallAt(i);
            float d = Vector3.Dot(Vector3.Normalize(at), dir);
            if (d > bestDot) (best, bestDot) = (at, d);
        }
        return best;
    }

    /// <summary>Out through the nearest gap and on well beyond the walls.</summary>
    public void PushOut(GameObject piece, float grab = 0f)
    {
        var gap = GapNear(piece.Transform.Position);
        Push(piece, grab, gap, gap * 1.45f);
    }

    /// <summary>Straight into the nearest wall.</summary>
    public void PushIntoWall(GameObject piece)
    {
        var wall = WallNear(piece.Transform.Position);
        Push(piece, 0f, wall * 0.85f, wall * 1.05f);
    }

    /// <summary>
    /// Comes over the piece and presses on it (<see cref="OnPiece"/>), moves the pointer as the
    /// piece's centre should go through each yard point of <paramref name="path"/>, and lets go.
    /// </summary>
    public void Push(GameObject piece, float grab, params Vector3[] path)
    {
        var press = OnPiece(piece, grab);
        // As a mouse does: over the piece first, then the press.
        host.MoveTo(press);
        host.Frame();
        host.Press(press);
        host.Frame();
        Carry(piece, path);
        host.Release();
        host.Frame();
    }

    /// <summary>
    /// With the pointer held on a picked piece, moves it on the screen as the piece's centre should go
    /// from where it is through each yard point of <paramref name="path"/>, a <see cref="Step"/> a
    /// frame (the pointer stays down).
    /// </summary>
    public void Carry(GameObject piece, params Vector3[] path)
    {
        var from = Flat(piece.Transform.Position);
        var pointer = host.Position;
        var seen = host.ScreenOf(from);
        foreach (var to in path)
        {
            int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, to) / Step));
            for (int k = 1; k <= n; k++)
            {
                host.MoveTo(pointer + host.ScreenOf(Vector3.Lerp(from, to, k / (float)n)) - seen);
                host.Frame();
            }
            from = to;
        }
    }

    /// <summary>
    /// Presses on the floor <paramref name="before"/> yard units short of the piece on the straight way
    /// from it to <paramref name="toward"/>, and sweeps along that way through the piece to there, a
    /// <see cref="Step"/> a frame (the pointer stays down): the piece is swept up on the way.
    /// </summary>
    public void SweepThrough(GameObject piece, float before, Vector3 toward)
    {
        var p = Flat(piece.Transform.Position);
        var from = p - Vector3.Normalize(toward - p) * before;
        host.MoveTo(host.ScreenOf(from));
        host.Frame();
        host.Press(host.ScreenOf(from));
        host.Frame();
        int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, toward) / Step));
        for (int k = 1; k <= n; k++)
        {
            host.MoveTo(host.ScreenOf(Vector3.Lerp(from, toward, k / (float)n)));
            host.Frame();
        }
    }

    /// <summary>
    /// Presses on the floor <paramref name="before"/> yard units to one side of the piece (across its
    /// way out), then sweeps straight across it to as far on the other side in <paramref name="frames"/>
    /// frames, and holds there (the pointer still down).
    /// </summary>
    public void SweepAcross(GameObject piece, float before, int frames)
    {
        var p = Flat(piece.Transform.Position);
        var dir = Vector3.Normalize(p);
        var side = new Vector3(dir.Z, 0f, -dir.X);
        host.Press(host.ScreenOf(p - side * before));
        host.Frame();
        for (int k = 1; k <= frames; k++)
        {
            host.MoveTo(host.ScreenOf(p + side * (before * (2f * k / frames - 1f))));
            host.Frame();
        }
    }
}
