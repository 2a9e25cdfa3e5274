using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;

namespace HexDerby.Content.UI;

/// <summary>
/// A darker copy drawn behind a caption, a little lower, that gives the letters a rim and depth; it follows the
/// caption's text whenever the game changes it.
/// </summary>
internal sealed class TextShadow : Behaviour
{
    internal Text? source;

    private Text? copy;

    protected override void Awake()
    {
        copy = GameObject.GetComponent<Text>();
        Sync();
    }

    protected override void LateUpdate() => Sync();

    private void Sync()
    {
        if (copy is null || source is null)
        {
            return;
        }
        // reference checks only: the caption's string is swapped, never edited
        if (!ReferenceEquals(copy.Value, source.Value))
        {
            copy.Value = source.Value;
        }
        // settings are copied only when they differ, since setting one re-breaks the lines
        if (copy.Alignment != source.Alignment)
        {
            copy.Alignment = source.Alignment;
        }
        if (copy.LineSpacing != source.LineSpacing)
        {
            copy.LineSpacing = source.LineSpacing;
        }
        if (copy.Wrap != source.Wrap)
        {
            copy.Wrap = source.Wrap;
        }
        copy.Enabled = source.IsActiveAndEnabled || !source.IsAlive ? source.Enabled : copy.Enabled;
    }
}
