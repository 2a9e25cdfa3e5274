using System.Numerics;
using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.UI;

/// <summary>
/// Places its active children (in sibling order) inside its own rectangle at every layout pass.
/// </summary>
/// <remarks>
/// A group drives its children's rect transforms: it anchors each to its own top-left corner and writes the
/// anchored position (and the size where it controls it), keeping each child's pivot. Children that are inactive or
/// carry a <see cref="LayoutElement"/> with <see cref="LayoutElement.IgnoreLayout"/> are left alone. A nested group's
/// preferred size is not derived from its content: give it a <see cref="LayoutElement"/> or a size.
/// </remarks>
public abstract class LayoutGroup : Behaviour
{
    private protected readonly List<RectTransform> children = new();

    public UiPadding Padding { get; set; }

    public BoxAlignment ChildAlignment { get; set; } = BoxAlignment.UpperLeft;

    internal void Arrange(RectTransform self, UiSystem ui)
    {
        children.Clear();
        var kids = self.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var obj = kids[i].GameObject;
            if (!obj.IsAlive || !obj.ActiveSelf)
            {
                continue;
            }
            var rt = RectTransform.Of(obj);
            if (rt is null)
            {
                continue;
            }
            var element = obj.GetComponent<LayoutElement>();
            if (element is not null && element.Enabled && element.IgnoreLayout)
            {
                continue;
            }
            children.Add(rt);
        }
        if (children.Count > 0)
        {
            ArrangeChildren(self.size, ui);
        }
        children.Clear();
    }

    private protected abstract void ArrangeChildren(Vector2 size, UiSystem ui);

    /// <summary>The size a child asks for along one axis (0 = width, 1 = height) when the group controls its size.</summary>
    private protected static float PreferredSize(RectTransform child, int axis, UiSystem ui, float otherAxisSize)
    {
        var element = child.GameObject.GetComponent<LayoutElement>();
        if (element is not null && element.Enabled)
        {
            float p = axis == 0 ? element.PreferredWidth : element.PreferredHeight;
            if (p >= 0f)
            {
                return p;
            }
        }
        var text = child.GameObject.GetComponent<Text>();
        if (text is not null && text.Enabled)
        {
            return axis == 0 ? text.GetPreferredWidth(ui.FontMetrics) : text.GetPreferredHeight(ui.FontMetrics, otherAxisSize);
        }
        return 0f;
    }

    private protected static float FlexibleWeight(RectTransform child, int axis)
    {
        var element = child.GameObject.GetComponent<LayoutElement>();
        if (element is null || !element.Enabled)
        {
            return 0f;
        }
        return MathF.Max(0f, axis == 0 ? element.FlexibleWidth : element.FlexibleHeight);
    }
}
