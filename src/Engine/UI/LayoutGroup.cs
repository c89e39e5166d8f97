namespace Engine;

public enum LayoutAxis { Vertical, Horizontal, Grid }

/// <summary>
/// Places the shown children in a column, a row or a grid from the top left, in sibling order,
/// and can grow its own rect to fit them (a scroll view's content).
/// </summary>
public sealed class LayoutGroup : Component, IUILayout
{
    public LayoutAxis Axis { get; set; } = LayoutAxis.Vertical;
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public Vector2 Spacing { get; set; }
    /// <summary>Size of every child in a grid.</summary>
    public Vector2 CellSize { get; set; } = new(100, 100);
    /// <summary>Columns of a grid; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; }
    /// <summary>Grow or shrink this rect along the layout's direction to hold the children.</summary>
    public bool FitContent { get; set; } = true;

    private readonly List<RectTransform> _shown = new();

    void IUILayout.DoLayout()
    {
        var self = RectTransform.Of(GameObject);
        var children = _shown;
        children.Clear();
        var all = Transform.Children;
        for (int k = 0; k < all.Count; k++)
        {
            var t = all[k];
            if (!t.GameObject.ActiveSelf) continue;
            var rt = t.GetComponent<RectTransform>();
            if (rt is not null) children.Add(rt);
        }
        float x = PaddingLeft, y = PaddingTop, rowHeight = 0;
        int columns = Columns;
        if (Axis == LayoutAxis.Grid && columns <= 0)
        {
            float inner = self.Size.X - PaddingLeft - PaddingRight;
            columns = Math.Max(1, (int)MathF.Floor((inner + Spacing.X) / MathF.Max(1, CellSize.X + Spacing.X)));
        }
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (Axis == LayoutAxis.Grid) c.SizeDelta = CellSize;
            var size = c.Size;
            // along the layout the anchors meet, so the size delta is the size
            if (Axis == LayoutAxis.Vertical) size.Y = c.SizeDelta.Y;
            if (Axis == LayoutAxis.Horizontal) size.X = c.SizeDelta.X;
            if (Axis == LayoutAxis.Grid && i > 0 && i % columns == 0)
            {
                x = PaddingLeft;
                y += rowHeight + Spacing.Y;
                rowHeight = 0;
            }
            Place(c, x, y, size);
            rowHeight = MathF.Max(rowHeight, size.Y);
            switch (Axis)
            {
                case LayoutAxis.Vertical: y += size.Y + Spacing.Y; break;
                default: x += size.X + Spacing.X; break;
            }
        }
        if (!FitContent) return;
        var own = self.Size;
        if (Axis == LayoutAxis.Horizontal)
            self.SetSize(new Vector2(children.Count == 0 ? PaddingLeft + PaddingRight : x - Spacing.X + PaddingRight, own.Y));
        else
        {
            float height = Axis == LayoutAxis.Vertical
                ? (children.Count == 0 ? PaddingTop + PaddingBottom : y - Spacing.Y + PaddingBottom)
                : (children.Count == 0 ? PaddingTop + PaddingBottom : y + rowHeight + PaddingBottom);
            self.SetSize(new Vector2(own.X, height));
        }
    }

    private void Place(RectTransform c, float x, float y, Vector2 size)
    {
        var min = c.AnchorMin;
        var max = c.AnchorMax;
        var p = c.Pivot;
        var pos = new Vector2(x + p.X * size.X, -y - (1 - p.Y) * size.Y);
        // a row stretched across a column (or a cell stretched along a row) keeps its stretch inside the padding
        bool stretchX = Axis == LayoutAxis.Vertical && min.X != max.X;
        bool stretchY = Axis == LayoutAxis.Horizontal && min.Y != max.Y;
        if (stretchX)
        {
            min.X = 0; max.X = 1;
            c.SizeDelta = new Vector2(-(PaddingLeft + PaddingRight), c.SizeDelta.Y);
            pos.X = PaddingLeft * (1 - p.X) - PaddingRight * p.X;
        }
        else { min.X = 0; max.X = 0; }
        if (stretchY)
        {
            min.Y = 0; max.Y = 1;
            c.SizeDelta = new Vector2(c.SizeDelta.X, -(PaddingTop + PaddingBottom));
            pos.Y = PaddingBottom * (1 - p.Y) - PaddingTop * p.Y;
        }
        else { min.Y = 1; max.Y = 1; }
        if (c.AnchorMin != min) c.AnchorMin = min;
        if (c.AnchorMax != max) c.AnchorMax = max;
        if (c.AnchoredPosition != pos) c.AnchoredPosition = pos;
    }
}
