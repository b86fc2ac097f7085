namespace Brickwork.Engine.Scenes;

/// <summary>
/// The components that get Update and LateUpdate. Removal leaves a hole (so a pass in progress
/// skips nothing and doubles nothing); holes are closed after each pass. Additions go to the end and
/// wait for the next pass.
/// </summary>
internal sealed class UpdateList
{
    // Room for a busy level from the start, so that showing objects in play does not grow it.
    private readonly List<Component?> items = new(1024);
    private bool holes;

    public int Count => items.Count;

    public Component? this[int index] => items[index];

    public void Add(Component c)
    {
        c.updateIndex = items.Count;
        items.Add(c);
    }

    public void Remove(Component c)
    {
        int i = c.updateIndex;
        if (i < 0 || i >= items.Count || items[i] != c) return;
        items[i] = null;
        c.updateIndex = -1;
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
            c.updateIndex = w;
            items[w++] = c;
        }
        items.RemoveRange(w, items.Count - w);
    }
}
