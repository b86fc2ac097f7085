namespace Brickwork.Engine.Scenes;

/// <summary>
/// The components that get Update, or those that get LateUpdate. Removal leaves a hole (so a pass in progress
/// skips nothing and doubles nothing); holes are closed after each pass. Additions go to the end and
/// wait for the next pass.
/// </summary>
internal sealed class UpdateList
{
    // Room for a busy level from the start, so that showing objects in play does not grow it.
    private readonly List<Component?> items = new(1024);
    private bool holes;
    private readonly bool late;

    public UpdateList(bool late) => this.late = late;

    // Each component keeps its place in both lists.
    private ref int Place(Component c) => ref late ? ref c.lateUpdateIndex : ref c.updateIndex;

    public int Count => items.Count;

    public Component? this[int index] => items[index];

    public void Add(Component c)
    {
        Place(c) = items.Count;
        items.Add(c);
    }

    public void Remove(Component c)
    {
        int i = Place(c);
        if (i < 0 || i >= items.Count || items[i] != c) return;
        items[i] = null;
        Place(c) = -1;
        holes = true;
    }

    public void Compact()
    {
        if (!holes) return;
        holes = false;
        int w = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (c == null) continue;
            Place(c) = w;
            items[w++] = c;
        }
        items.RemoveRange(w, items.Count - w);
    }
}
