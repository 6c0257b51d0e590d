/*
 * Turns the laid-out nodes into the list of items the window paints. BuildDrawList has Layout
 * refresh the nodes and the lookup tables for tints, placeholders and edited texts, then walks the
 * nodes in draw order and adds at most one item for each. ImageItem works out the geometry of
 * pictures, while labels are handled inline. The focus ring is appended last, so it lies over
 * everything else.
 */
using System.Numerics;

namespace Norva.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>
    /// The UI to paint over the 3D view for a window of this size, back to front. Changes no game
    /// state; the list is reused, so read it before the next call.
    /// </summary>
    public UiDrawList BuildDrawList(Vector2 windowSize)
    {
        Layout(windowSize);
        var items = _drawList.ItemList;
        items.Clear();
        _drawList.Scale = _scale;
        _drawList.WindowSize = windowSize;
        foreach (var n in _nodes)
        {
            // Nodes without a graphic exist only to take the pointer, so they have nothing to
            // paint.
            if (n.Graphic is null || n.State.Alpha <= 0f)
            {
                continue;
            }
            var color = n.Graphic.Color;
            if (_tintOf.TryGetValue(n.Graphic, out var tint))
            {
                // Layout stored the group's permission with the widget, so a disabled canvas group
                // changes the tint even when the widget itself is interactable.
                var s = tint.Widget;
                color *= s.TintFor(s.Interactable && s.IsActiveAndEnabled && tint.GroupAllows);
            }
            color = color.WithAlpha(color.A * n.State.Alpha);
            n.Graphic.LastDrawnFrame = _engine.Time.FrameCount;
            switch (n.Graphic)
            {
                case Image image:
                    items.Add(ImageItem(image, n, color));
                    break;
                case Label label:
                    // A placeholder gives way as soon as its input field holds any text.
                    if (_placeholderOf.TryGetValue(label, out var owner) && owner.Text.Length > 0)
                    {
                        break;
                    }
                    // The clamp keeps the caret inside the label's own text, which may be shorter
                    // than the position the field holds.
                    int caret = _textOf.TryGetValue(label, out var editing) && editing.IsFocused
                        ? Math.Clamp(editing.CaretPosition, 0, label.Text.Length)
                        : -1;
                    // An empty label is still emitted while its field is edited, otherwise the
                    // caret would vanish.
                    if (label.Text.Length == 0 && caret < 0)
                    {
                        break;
                    }
                    items.Add(new UiDrawItem
                    {
                        Kind = UiDrawKind.Text,
                        Rect = n.Rect,
                        VisibleRect = n.Rect,
                        Uv = new UiRect(0, 0, 1, 1),
                        Color = color,
                        Text = label.Text,
                        FontSize = label.FontSize * _scale,
                        Alignment = label.Alignment,
                        Wrap = label.Wrap,
                        Outline = label.Outline,
                        OutlineColor = new Color(0f, 0f, 0f, 0.85f * color.A),
                        CaretIndex = caret,
                        FillAmount = 1f,
                        CanvasSortOrder = n.State.SortOrder,
                        Source = n.Obj,
                    });
                    break;
            }
        }
        AddFocusRing(items);
        return _drawList;
    }

    private UiDrawItem ImageItem(Image image, in Node n, Color color)
    {
        var rect = n.Rect;
        if (image.PreserveAspect && image.Sprite is { Width: > 0, Height: > 0 } sprite && rect.Width > 0 && rect.Height > 0)
        {
            // Fits the sprite inside the rectangle and centres it: a 200 x 100 sprite in a 100 x
            // 100 rectangle gives aspect 2, w 100, h 50 and a top offset of 25.
            float aspect = sprite.Width / (float)sprite.Height;
            float w = MathF.Min(rect.Width, rect.Height * aspect);
            float h = w / aspect;
            rect = new UiRect(rect.X + (rect.Width - w) / 2f, rect.Y + (rect.Height - h) / 2f, w, h);
        }
        bool filled = image.Type == ImageType.Filled;
        float amount = filled ? image.FillAmount : 1f;
        // Radial fills keep the whole rectangle and texture, and only FillAmount tells how much to
        // show.
        var visible = rect;
        var uv = new UiRect(0, 0, 1, 1);
        if (filled && image.FillMethod == FillMethod.Horizontal)
        {
            visible = rect with { Width = rect.Width * amount };
            uv = new UiRect(0, 0, amount, 1);
        }
        else if (filled && image.FillMethod == FillMethod.Vertical)
        {
            // The strip hangs from the bottom edge, so the texture must start lower too: at 0.25
            // of a height of 100, h is 25, the top moves down by 75 and v starts at 0.75.
            float h = rect.Height * amount;
            visible = new UiRect(rect.X, rect.YMax - h, rect.Width, h);
            uv = new UiRect(0, 1 - amount, 1, amount);
        }
        return new UiDrawItem
        {
            Kind = UiDrawKind.Rect,
            Rect = rect,
            VisibleRect = visible,
            Uv = uv,
            Color = color,
            Texture = image.Sprite,
            Filled = filled,
            FillMethod = image.FillMethod,
            FillAmount = amount,
            CornerRadius = image.CornerRadius * _scale,
            Text = "",
            CaretIndex = -1,
            CanvasSortOrder = n.State.SortOrder,
            Source = n.Obj,
        };
    }
}
