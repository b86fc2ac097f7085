using System.Numerics;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Scenes;

// Not ".Physics": a namespace of that name would hide the Physics facade from every test.
namespace Brickwork.Engine.Tests.Colliders;

/// <summary>Writes the contacts and collider pointer events it gets into a shared journal.</summary>
internal sealed partial class Touch : Component, ITriggerHandler, ICollisionHandler
{
    public List<string> Journal = new();
    public string Id = "t";
    public Action<Touch, BoxCollider>? OnContact;
    public Action<Touch, string>? OnPointer;

    public void OnTriggerEnter(BoxCollider other)
    {
        Journal.Add($"{Id}.Trigger({other.Name})");
        OnContact?.Invoke(this, other);
    }

    public void OnCollisionEnter(BoxCollider other)
    {
        Journal.Add($"{Id}.Collision({other.Name})");
        OnContact?.Invoke(this, other);
    }

    protected override void OnMouseDown() => Pointer("Down");
    protected override void OnMouseDrag() => Pointer("Drag");
    protected override void OnMouseEnter() => Pointer("Enter");
    protected override void OnMouseUp() => Pointer("Up");

    private void Pointer(string what)
    {
        Journal.Add($"{Id}.{what}");
        OnPointer?.Invoke(this, what);
    }
}

internal static class Boxes
{
    /// <summary>An object with a box collider (and, given a journal, a <see cref="Touch"/> named like the object).</summary>
    public static BoxCollider Make(string name, Vector3 position, Vector3? size = null, bool trigger = false,
        Quaternion? rotation = null, List<string>? journal = null, GameObject? parent = null)
    {
        var go = parent == null ? new GameObject(name) : new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        var box = go.AddComponent(new BoxCollider { Size = size ?? Vector3.One, IsTrigger = trigger });
        if (journal != null) go.AddComponent(new Touch { Id = name, Journal = journal });
        return box;
    }

    public static Touch Touch(this BoxCollider box) => box.GetComponent<Touch>()!;
}
