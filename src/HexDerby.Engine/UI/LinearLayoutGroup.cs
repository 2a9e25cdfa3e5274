using System.Numerics;

namespace HexDerby.Engine.UI;

/// <summary>
/// Lines children up along one axis with spacing; the base of <see cref="HorizontalLayoutGroup"/> and
/// <see cref="VerticalLayoutGroup"/>.
/// </summary>
/// <remarks>
/// Along the line, a child is as long as its own size, or, when the group controls that size, as long as it prefers
/// (<see cref="LayoutElement"/>, else a text's measured size, else 0). Spare space goes to children with a flexible
/// weight, else (with force-expand) to all equally; whatever is left over shifts the row by the child alignment.
/// Across the line, a controlled child fills the group with force-expand, else takes its preferred size.
/// </remarks>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private float[] mainSizes = new float[8];
    private float[] crossSizes = new float[8];

    public float Spacing { get; set; }

    /// <summary>Set the children's widths (else each keeps its own).</summary>
    public bool ControlChildWidth { get; set; }

    /// <summary>Set the children's heights (else each keeps its own).</summary>
    public bool ControlChildHeight { get; set; }

    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }

    /// <summary>Lay the children out last sibling first.</summary>
    public bool ReverseArrangement { get; set; }

    /// <summary>0 for a row, 1 for a column.</summary>
    private protected abstract int MainAxis { get; }

    private protected override void ArrangeChildren(Vector2 size, UiSystem ui)
    {
        int main = MainAxis;
        int cross = 1 - main;
        int n = children.Count;
        if (mainSizes.Length < n)
        {
            mainSizes = new float[Math.Max(n, mainSizes.Length * 2)];
            crossSizes = new float[mainSizes.Length];
        }
        bool controlMain = main == 0 ? ControlChildWidth : ControlChildHeight;
        bool controlCross = main == 0 ? ControlChildHeight : ControlChildWidth;
        bool expandMain = main == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        bool expandCross = main == 0 ? ChildForceExpandHeight : ChildForceExpandWidth;
        float innerMain = (main == 0 ? size.X - Padding.Horizontal : size.Y - Padding.Vertical);
        float innerCross = (main == 0 ? size.Y - Padding.Vertical : size.X - Padding.Horizontal);

        float total = Spacing * (n - 1);
        float totalFlex = 0f;
        for (int i = 0; i < n; i++)
        {
            var child = children[i];
            Vector2 own = child.SizeIn(size);
            float crossSize;
            if (!controlCross)
            {
                crossSize = cross == 0 ? own.X : own.Y;
            }
            else if (expandCross)
            {
                crossSize = innerCross;
            }
            else
            {
                crossSize = MathF.Min(PreferredSize(child, cross, ui, main == 0 ? own.X : innerCross), innerCross);
            }
            crossSizes[i] = crossSize;
            float mainSize = controlMain
                ? PreferredSize(child, main, ui, crossSize)
                : (main == 0 ? own.X : own.Y);
            mainSizes[i] = mainSize;
            total += mainSize;
            totalFlex += FlexibleWeight(child, main);
        }

        float spare = innerMain - total;
        float slotExtra = 0f;
        if (spare > 0f)
        {
            if (controlMain && totalFlex > 0f)
            {
                for (int i = 0; i < n; i++)
                {
                    mainSizes[i] += spare * FlexibleWeight(children[i], main) / totalFlex;
                }
                spare = 0f;
            }
            else if (expandMain)
            {
                if (controlMain)
                {
                    for (int i = 0; i < n; i++)
                    {
                        mainSizes[i] += spare / n;
                    }
                }
                else
                {
                    slotExtra = spare / n; // each child sits in a wider slot, aligned within it
                }
                spare = 0f;
            }
        }

        float mainFraction = main == 0 ? BoxAlignmentFractions.Horizontal(ChildAlignment) : BoxAlignmentFractions.FromTop(ChildAlignment);
        float crossFraction = main == 0 ? BoxAlignmentFractions.FromTop(ChildAlignment) : BoxAlignmentFractions.Horizontal(ChildAlignment);
        float pos = MathF.Max(0f, spare) * mainFraction;
        for (int k = 0; k < n; k++)
        {
            int i = ReverseArrangement ? n - 1 - k : k;
            var child = children[i];
            float m = mainSizes[i];
            float c = crossSizes[i];
            float inSlot = slotExtra * mainFraction;
            float crossOffset = (innerCross - c) * crossFraction;
            if (main == 0)
            {
                child.SetPlacementFromParentTopLeft(Padding.Left + pos + inSlot, Padding.Top + crossOffset, m, c);
            }
            else
            {
                child.SetPlacementFromParentTopLeft(Padding.Left + crossOffset, Padding.Top + pos + inSlot, c, m);
            }
            pos += m + slotExtra + Spacing;
        }
    }
}
