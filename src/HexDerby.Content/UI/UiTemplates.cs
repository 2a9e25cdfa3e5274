using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.UI;
using HexDerby.Game.UI.Common;

namespace HexDerby.Content.UI;

/// <summary>The authored user interface: the screen manager with every screen and the popup templates.</summary>
public static class UiTemplates
{
    /// <summary>The name of the UI root object in the main scene.</summary>
    public const string ROOT_NAME = "UI";

    /// <summary>The template of the name label over each bot (the configuration's "PlayerNameLabel").</summary>
    public static Template PlayerNameLabel => ScreenTemplates.NameLabelTemplate;

    /// <summary>The template of one standings plate.</summary>
    public static Template RacerPlate => ScreenTemplates.RacerPlateTemplate;

    /// <summary>
    /// Builds the UI root (a canvas scaled from 1080×1920) holding the <see cref="ScreenController"/>, the menu, in-game,
    /// tutorial and final screens (all hidden) and the popup templates, and adds it to <paramref name="scene"/>.
    /// </summary>
    /// <returns>The root object; <c>GetComponent&lt;ScreenController&gt;()</c> is the manager, also reached as <c>ScreenController.Instance</c>.</returns>
    public static SceneObject BuildScreenController(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = CreateScreenController();
        scene.Add(root);
        return root;
    }

    /// <summary>The same tree, detached (its behaviours wake when it joins a scene).</summary>
    public static SceneObject CreateScreenController()
    {
        var root = new SceneObject(ROOT_NAME);
        var rect = root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = Canvas.DEFAULT_REFERENCE_RESOLUTION;
        root.AddComponent<CanvasAspectMatch>();
        var controller = root.AddComponent<ScreenController>();
        controller.uiRoot = canvas;

        controller.AddScreen(ScreenTemplates.BuildMenu(rect));
        controller.AddScreen(ScreenTemplates.BuildGame(rect));
        controller.AddScreen(ScreenTemplates.BuildTutorial(rect));
        controller.AddScreen(ScreenTemplates.BuildFinal(rect));
        Party.PartyScreenTemplates.AddTo(controller, rect);

        controller.AddPopupPrefab<GDPRPopup>(PopupTemplates.Gdpr);
        controller.AddPopupPrefab<GlovesRewardPopup>(PopupTemplates.GlovesReward);
        controller.AddPopupPrefab<RocketRewardPopup>(PopupTemplates.RocketReward);
        controller.AddPopupPrefab<RateUsPanel>(PopupTemplates.RateUs);
        controller.AddPopupPrefab<SettingsPopup>(PopupTemplates.Settings);
        controller.AddPopupPrefab<DailyMissionsPanel>(PopupTemplates.DailyMissions);
        controller.AddPopupPrefab<NoAdPopup>(PopupTemplates.NoAd);
        controller.AddPopupPrefab<PausePopup>(PopupTemplates.Pause);
        controller.AddPopupPrefab<QuitPopup>(PopupTemplates.Quit);
        BuildStorageNotice(rect);
        return root;
    }

    // a line at the top, over every screen and popup, while the saved game needs the player to know something
    private static void BuildStorageNotice(RectTransform root)
    {
        var holder = UiKit.Node(root, "StorageNotice");
        holder.Stretch(0f, 0f, 0f, 0f);
        var notice = holder.GameObject.AddComponent<StorageNotice>();
        var panel = UiKit.Node(holder, "StorageNoticePanel", UiKit.TopCenter, new Vector2(1000f, StorageNotice.ONE_NOTICE_HEIGHT), new Vector2(0f, -250f));
        var face = UiKit.Card(panel, UiPalette.NoticeBack, 40f, shadow: false);
        face.RaycastTarget = false;
        var text = UiKit.Label(UiKit.Stretched(panel, "StorageNoticeText", 30f, 30f, 10f, 10f), "", 38f, Color.White);
        text.Wrap = true;
        notice.panel = panel.GameObject;
        notice.text = text;
        panel.GameObject.SetActive(false);
    }
}
