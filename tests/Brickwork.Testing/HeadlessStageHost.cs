/*
 * Presents a HeadlessHost as an IStageHost by passing each call straight on to the host or its
 * scripted pointer; it keeps no state besides the host, which its creator must still dispose.
 */
using System.Numerics;
using Brickwork.Engine.Host;

namespace Brickwork.Testing;

/// <summary>The headless host with its scripted pointer.</summary>
public sealed class HeadlessStageHost(HeadlessHost host) : IStageHost
{
    public float Step => host.Step;
    public Vector2 ScreenSize => new(host.Pointer.ScreenWidth, host.Pointer.ScreenHeight);
    public Vector2 Position => host.Pointer.Position;
    public bool Held => host.Pointer.Held;
    public void Frame() => host.Frame();
    public void Press(Vector2 at) => host.Pointer.Press(at);
    public void MoveTo(Vector2 at) => host.Pointer.MoveTo(at);
    public void Release() => host.Pointer.Release();
    public Vector2 ScreenOf(Vector3 world) => host.ScreenOf(world);
}
