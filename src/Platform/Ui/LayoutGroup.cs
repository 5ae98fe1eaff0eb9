namespace ReefBounce.Platform;

/// <summary>
/// Lays out the rectangles of its object's active children (a list, a grid). It lays them out when it goes live and
/// again every frame after the frame hooks, so what is drawn and pressed is where the layout puts it. Children without
/// a <see cref="UiRect"/> and inactive children take no room.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    /// <summary>Puts the children in place now.</summary>
    public abstract void Layout();

    /// <summary>The children that take room, in order, into <paramref name="into"/> (cleared first).</summary>
    protected void LaidOut(List<UiRect> into)
    {
        into.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.IsDestroyPending)
                continue;
            if (child.GetComponent<UiRect>() is { } rect)
                into.Add(rect);
        }
    }

    internal override void Activated()
    {
        var scene = GameObject.Scene;
        if (scene == null || GameObject.IsDestroyPending)
            return;
        scene.GetSystem(_ => new UiLayouts()).Live.Add(this);
        Layout();
    }

    internal override void Deactivated() => GameObject.Scene?.FindSystem<UiLayouts>()?.Live.Remove(this);

    internal override void DestroyRequested() => Deactivated();

    /// <summary>
    /// The scene's live layouts, laid out again every frame, parents before children. Twice: a list that fits its
    /// size inside another list has its new size the second time its parent places it.
    /// </summary>
    private sealed class UiLayouts : IAnimationPhase
    {
        public readonly List<LayoutGroup> Live = new();
        private readonly List<LayoutGroup> _sorted = new();

        public void Animate(float deltaTime)
        {
            _sorted.Clear();
            _sorted.AddRange(Live);
            _sorted.Sort(static (a, b) => Depth(a.Transform).CompareTo(Depth(b.Transform)));
            for (var pass = 0; pass < 2; pass++)
            {
                for (var i = 0; i < _sorted.Count; i++)
                    _sorted[i].Layout();
            }
        }

        private static int Depth(Transform t)
        {
            var depth = 0;
            for (var p = t.Parent; p != null; p = p.Parent)
                depth++;
            return depth;
        }
    }
}
