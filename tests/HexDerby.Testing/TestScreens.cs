/*
 * Builds a minimal UI tree by hand and returns the ScreenController that runs it. Build creates a
 * root with a canvas and the controller, makes four screens, wires their control fields, and
 * registers them switched off. Popups are registered as templates rather than as live objects,
 * each with a fill callback that wires its own controls. The small helpers below create the
 * objects, and their name arguments matter because harnesses find buttons by name. The root joins
 * the scene last, once the whole tree is wired.
 */
using System.Numerics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.UI;
using HexDerby.Game.UI.Common;

namespace HexDerby.Testing;

/// <summary>
/// A bare screen manager with the game's real screens and popups, each holding only the controls the flow needs, all
/// named: enough for the app controller and the robot player, without the looks.
/// </summary>
public static class TestScreens
{
    /// <summary>
    /// The configuration argument is not read; the result depends on the scene alone.
    /// </summary>
    public static ScreenController Build(Scene scene, GameConfig _)
    {
        var root = new SceneObject("UI");
        var canvas = root.AddComponent<Canvas>();
        var controller = root.AddComponent<ScreenController>();
        controller.uiRoot = canvas;

        var menu = Screen<MenuScreen>("MenuScreen");
        menu.playButton = ButtonOn(menu.GameObject, "PlayButton", new Vector2(0.5f, 0.3f));
        menu.glovesButton = ButtonOn(menu.GameObject, "GlovesButton", new Vector2(0.25f, 0.5f));
        menu.rocketButton = ButtonOn(menu.GameObject, "RocketButton", new Vector2(0.75f, 0.5f));
        menu.settingButton = ButtonOn(menu.GameObject, "SettingButton", new Vector2(0.9f, 0.95f));

        var game = Screen<GameScreen>("GameScreen");
        // The joystick's rectangle is stretched over the whole game screen rather than placed at a
        // point like the buttons.
        var stick = new SceneObject("Joystick");
        stick.AddComponent<RectTransform>().Stretch();
        game.joystick = stick.AddComponent<Joystick>();
        stick.Transform.SetParent(game.Transform, worldPositionStays: false);

        var tutorial = Screen<TutorialScreen>("TutorialScreen");
        tutorial.nextStepButton = ButtonOn(tutorial.GameObject, "NextStepButton", new Vector2(0.5f, 0.3f));
        // With stretch set the anchor is ignored, so this button fills the tutorial screen instead
        // of sitting at its centre.
        tutorial.closeAreaButton = ButtonOn(tutorial.GameObject, "TutorialCloseArea", new Vector2(0.5f, 0.5f), stretch: true);

        var final = Screen<FinalScreen>("FinalScreen");
        // Each button gets its own holder object, assigned to the screen's field, so an offer, the
        // skip and the continue can be switched on and off separately. Skip and continue share the
        // anchor (0.5, 0.15) and would overlap if both holders were active.
        final.adOffer = Holder(final.GameObject, "AdOffer");
        final.showAdButton = ButtonOn(final.adOffer, "ShowAdButton", new Vector2(0.5f, 0.3f));
        final.skipAd = Holder(final.GameObject, "SkipAd");
        final.skipAdButton = ButtonOn(final.skipAd, "SkipAdButton", new Vector2(0.5f, 0.15f));
        final.continueButtonGO = Holder(final.GameObject, "ContinueButtonGO");
        final.continueButton = ButtonOn(final.continueButtonGO, "ContinueButton", new Vector2(0.5f, 0.15f));

        // Screens are switched off before they are parented and registered, so none is showing
        // when Build returns. A new screen must be added to this array, or it is neither attached
        // to the root nor known to the controller.
        foreach (var screen in new BaseScreen[] { menu, game, tutorial, final })
        {
            screen.GameObject.SetActive(false);
            screen.Transform.SetParent(root.Transform, worldPositionStays: false);
            controller.AddScreen(screen);
        }

        controller.AddPopupPrefab<GDPRPopup>(Popup<GDPRPopup>("GDPRPopup", p => p.acceptButton = ButtonOn(p.GameObject, "AcceptButton", new Vector2(0.5f, 0.3f))));
        controller.AddPopupPrefab<GlovesRewardPopup>(Popup<GlovesRewardPopup>("GlovesRewardPopup", p => p.getRewardedButton = ButtonOn(p.GameObject, "GetGlovesButton", new Vector2(0.5f, 0.3f))));
        controller.AddPopupPrefab<RocketRewardPopup>(Popup<RocketRewardPopup>("RocketRewardPopup", p => p.getRewardedButton = ButtonOn(p.GameObject, "GetRocketButton", new Vector2(0.5f, 0.3f))));
        controller.AddPopupPrefab<RateUsPanel>(Popup<RateUsPanel>("RateUsPanel", p =>
        {
            var stars = new Button[5];
            for (int i = 0; i < stars.Length; i++)
            {
                // Index 0 is named "Star1" and index 4 "Star5"; the anchors run 0.2, 0.35, 0.5,
                // 0.65, 0.8 across the width.
                stars[i] = ButtonOn(p.GameObject, "Star" + (i + 1), new Vector2(0.2f + 0.15f * i, 0.5f));
            }
            p.starsButtons = stars;
            p.rateButton = ButtonOn(p.GameObject, "RateButton", new Vector2(0.5f, 0.3f));
        }));
        controller.AddPopupPrefab<NoAdPopup>(Popup<NoAdPopup>("NoAdPopup", p => p.okButton = ButtonOn(p.GameObject, "OkButton", new Vector2(0.5f, 0.3f))));
        controller.AddPopupPrefab<SettingsPopup>(Popup<SettingsPopup>("SettingsPopup", p =>
        {
            // Assembled by hand because ButtonOn would put a Button on the object, where a Toggle
            // is wanted.
            var obj = new SceneObject("SoundToggle");
            Place(obj, new Vector2(0.5f, 0.5f));
            obj.AddComponent<Image>();
            p.soundToggle = obj.AddComponent<Toggle>();
            obj.Transform.SetParent(p.Transform, worldPositionStays: false);
        }));
        controller.AddPopupPrefab<PausePopup>(Popup<PausePopup>("PausePopup", p => p.resumeButton = ButtonOn(p.GameObject, "ResumeButton", new Vector2(0.5f, 0.3f))));
        // Kept to the end so the scene receives the finished tree, with the screens already
        // inactive and their fields set.
        scene.Add(root);
        return controller;
    }

    /// <summary>
    /// Returns a screen that is still active and has no parent; the loop in Build takes care of
    /// both.
    /// </summary>
    private static T Screen<T>(string name) where T : BaseScreen, new()
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>().Stretch();
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// The close button is named after the popup, for example "GDPRPopupClose", so a lookup by name
    /// can tell the popups' close buttons apart. The fill callback runs last, when the popup
    /// component exists and its close button is set.
    /// </summary>
    private static Template Popup<T>(string name, Action<T> fill) where T : BasePopup, new() => Template.Of(name, root =>
    {
        root.AddComponent<RectTransform>().Stretch();
        var popup = root.AddComponent<T>();
        popup.closeButton = ButtonOn(root, name + "Close", new Vector2(0.9f, 0.9f));
        fill(popup);
    });

    /// <summary>
    /// Stretched over its parent, so the anchors of buttons inside it are fractions of the same
    /// area as those placed directly on the screen.
    /// </summary>
    private static SceneObject Holder(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>().Stretch();
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return obj;
    }

    /// <summary>
    /// The anchor counts only when stretch is false. The returned button still has to be assigned
    /// to a field of its screen or popup by the caller.
    /// </summary>
    private static Button ButtonOn(SceneObject parent, string name, Vector2 anchor, bool stretch = false)
    {
        var obj = new SceneObject(name);
        if (stretch)
        {
            obj.AddComponent<RectTransform>().Stretch();
        }
        else
        {
            Place(obj, anchor);
        }
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return button;
    }

    /// <summary>
    /// Both anchors meet at one point, so the size stays 160 by 110 whatever the parent measures.
    /// An anchor of (0.25, 0.5) means a quarter of the parent's width and half its height.
    /// </summary>
    private static void Place(SceneObject obj, Vector2 anchor)
    {
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.SizeDelta = new Vector2(160f, 110f);
    }
}
