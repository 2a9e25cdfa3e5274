using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.Core;

namespace HexDerby.Game.UI;

/// <summary>
/// One cell of the skin shop: locked until it gets an owned skin, then a small 3D picture of that car that puts the
/// skin on the player's car when tapped.
/// </summary>
/// <remarks>
/// The cell's car model stands at <see cref="skinHolder"/>, a spot of its own away from the field, on the
/// <see cref="UI_LAYER"/> layer that only the preview cameras draw. Its camera draws the model into the cell's
/// render texture once, when the skin arrives; the picture is kept from then on, so a shown shop costs no 3D drawing
/// per frame. A cell's skin never changes during a run.
/// </remarks>
public sealed class ShopCell : Behaviour
{
    /// <summary>The layer of the shop's car models: drawn by the cells' preview cameras and no other.</summary>
    public const int UI_LAYER = 5;

    internal SceneObject? highlighting;
    internal Button? button;
    internal SceneObject? lockedImage;
    internal Transform? skinHolder;
    /// <summary>Shows the preview camera's picture of the model; hidden while locked.</summary>
    internal Image? preview;
    /// <summary>Draws the model into <see cref="preview"/>'s texture on request only.</summary>
    internal Camera? previewCamera;
    /// <summary>The skin's name as the player reads it.</summary>
    internal Text? nameText;

    private SceneObject? carModel;
    private Action? buttonOnClick;

    /// <summary>The name of the cell's skin; null while locked.</summary>
    public string? SkinName { get; private set; }

    /// <summary>The cell's car model; null while locked.</summary>
    public SceneObject? CarModel => carModel;

    /// <summary>The cell is shown as the selected one.</summary>
    public bool IsHighlighted => highlighting is not null && highlighting.ActiveSelf;

    /// <summary>The picture the cell shows, or null.</summary>
    public RenderTextureRef? PreviewTexture => previewCamera?.TargetTexture;

    /// <summary>The camera that draws the cell's picture.</summary>
    public Camera? PreviewCamera => previewCamera;

    /// <summary>An owned cell was tapped: the cell and its car model.</summary>
    public event Action<ShopCell, SceneObject>? ChangeSkin;

    protected override void Awake()
    {
        buttonOnClick = ButtonOnClick;
        if (previewCamera is not null)
        {
            previewCamera.RendersContinuously = false;
            previewCamera.CullingMask = 1 << UI_LAYER;
        }
        if (preview is not null)
        {
            preview.RenderTexture = previewCamera?.TargetTexture;
            preview.GameObject.SetActive(carModel is not null);
        }
    }

    protected override void OnEnable()
    {
        if (button is not null)
        {
            button.Clicked.AddListener(buttonOnClick!);
        }
    }

    protected override void OnDisable()
    {
        if (button is not null)
        {
            button.Clicked.RemoveListener(buttonOnClick!);
        }
    }

    /// <summary>Gives the cell its skin: a copy of <paramref name="skin"/> for the picture; does nothing once it has one.</summary>
    public void SetSkin(Template skin, string skinName)
    {
        ArgumentNullException.ThrowIfNull(skin);
        ArgumentException.ThrowIfNullOrEmpty(skinName);
        if (carModel is not null)
        {
            return;
        }
        SkinName = skinName;
        carModel = Instantiate(skin, skinHolder);
        // every part, the hidden ones too, so nothing of the model ever shows in the match camera
        carModel.SetLayerRecursively(UI_LAYER);
        lockedImage?.SetActive(false);
        preview?.GameObject.SetActive(true);
        if (nameText is not null)
        {
            nameText.Value = DisplayName(skinName);
        }
        previewCamera?.RequestRender();
    }

    /// <summary>A skin's template name as words: "IceCream" reads "Ice Cream".</summary>
    public static string DisplayName(string skinName)
    {
        ArgumentNullException.ThrowIfNull(skinName);
        var text = new System.Text.StringBuilder(skinName.Length + 4);
        for (int i = 0; i < skinName.Length; i++)
        {
            char c = skinName[i];
            if (i > 0 && char.IsUpper(c) && char.IsLower(skinName[i - 1]))
            {
                text.Append(' ');
            }
            text.Append(c);
        }
        return text.ToString();
    }

    /// <summary>Shows the selection frame exactly when <paramref name="b"/>.</summary>
    public void Highlight(bool b) => highlighting?.SetActive(b);

    private void ButtonOnClick()
    {
        if (carModel is not null)
        {
            ChangeSkin?.Invoke(this, carModel);
            SoundManager.Instance?.PlayChangeCar();
        }
        else
        {
            SoundManager.Instance?.PlayClick();
        }
    }
}
