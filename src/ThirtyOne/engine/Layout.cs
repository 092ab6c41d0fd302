using System.Numerics;

namespace ThirtyOne.Engine;

/// Arranges the active children of its object; only when they change, so a child that is
/// moved by hand (a flying card) keeps its place until the next change of the group.
public abstract class LayoutGroup : Component
{
    public float Spacing = 10;
    private bool _dirty = true;

    public void SetDirty() => _dirty = true;

    internal void Apply()
    {
        if (!_dirty || !GameObject.ActiveInHierarchy) return;
        _dirty = false;
        Arrange();
    }

    protected abstract void Arrange();
}

/// Children side by side in sibling order, centred on the object.
public sealed class RowLayout : LayoutGroup
{
    protected override void Arrange()
    {
        var children = GameObject.Children;
        float total = 0;
        int n = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf) continue;
            total += c.Size.X * c.LocalScale.X;
            n++;
        }
        if (n == 0) return;
        total += Spacing * (n - 1);
        float x = -total / 2;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf) continue;
            float w = c.Size.X * c.LocalScale.X;
            c.LocalPosition = new Vector3(x + w / 2, 0, 0);
            x += w + Spacing;
        }
    }
}

/// Children stacked downwards from the object's position, in sibling order.
public sealed class ColumnLayout : LayoutGroup
{
    protected override void Arrange()
    {
        float y = 0;
        var children = GameObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf) continue;
            float h = c.Size.Y * c.LocalScale.Y;
            c.LocalPosition = new Vector3(0, y - h / 2, 0);
            y -= h + Spacing;
        }
    }
}
