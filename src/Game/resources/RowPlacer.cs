using Engine;

namespace Game;

/// <summary>Lays copied rows out in a grid, in the order they were made (the hidden pattern row comes first).</summary>
public sealed class RowPlacer : Component
{
    public Vector2 First;
    public Vector2 Step;
    public int Columns = 1;

    protected override void Start()
    {
        int i = Transform.GetSiblingIndex() - 1;
        if (i < 0) return;
        int cols = Math.Max(1, Columns);
        RectTransform.Of(GameObject).AnchoredPosition = First + new Vector2(i % cols * Step.X, i / cols * Step.Y);
    }
}
