using HexDerby.Engine.Input;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.Common;
using Microsoft.Extensions.Logging;

namespace HexDerby.Game.UI.Common;

/// <summary>
/// Shows the game's screens (one current at a time, switched on and off) and creates its popups over them.
/// </summary>
/// <remarks>
/// Screens are scene objects under this one that start hidden. Popups are instantiated from their templates as the
/// last child of this object, so they draw above the screens and above popups opened earlier; the manager keeps no
/// reference to them. Whoever shows a view calls its Setup right after. Escape (or a gamepad's B) closes the topmost
/// open popup, or else lets the current screen step back; a gamepad's Start goes to the topmost open popup, or else to
/// the current screen (the match pauses on it). A screen or popup that opens takes no press for a moment (see
/// <see cref="UiSystem.GuardOpening"/>), and a full-screen ad keeps these keys to itself. With <see cref="DevelopmentKeys"/> on, holding U hides the current
/// screen (a capture aid).
/// </remarks>
public sealed class ScreenController : Singleton<ScreenController>
{
    internal readonly List<BaseScreen> screens = new();
    internal readonly List<KeyValuePair<Type, Template>> popupPrefabs = new();
    internal Canvas? uiRoot;

    private BaseScreen? currentScreen;
    private readonly List<BasePopup> popupScratch = new(4);
    private ILogger? log;

    /// <summary>The UI root surface; its scale factor is UI units per screen pixel.</summary>
    public Canvas UiRoot => uiRoot ?? throw new InvalidOperationException("The screen manager has no UI root set.");

    /// <summary>
    /// Keys meant for development: holding U hides the current screen. Off by default, since on a desktop the keyboard
    /// is a player's input and nothing brings the screen back.
    /// </summary>
    public bool DevelopmentKeys { get; set; }

    /// <summary>The screen now shown, if any.</summary>
    public BaseScreen? CurrentScreen => currentScreen;

    /// <summary>Adds a screen; it is hidden until shown.</summary>
    public void AddScreen(BaseScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        screens.Add(screen);
    }

    /// <summary>Adds the template that <see cref="ShowPopup{T}"/> instantiates for popups of type <typeparamref name="T"/>.</summary>
    public void AddPopupPrefab<T>(Template template) where T : BasePopup
    {
        ArgumentNullException.ThrowIfNull(template);
        popupPrefabs.Add(new KeyValuePair<Type, Template>(typeof(T), template));
    }

    /// <summary>Hides the current screen and shows the screen of exactly type <typeparamref name="T"/>, which becomes current.</summary>
    /// <exception cref="InvalidOperationException">No screen of that type was added.</exception>
    public T ShowScreen<T>() where T : BaseScreen
    {
        HideCurrentScreen();
        T screen = FindScreen<T>();
        currentScreen = screen;
        Engine.UI.GuardOpening();
        // switching on runs its creation step (the first time) and its when-enabled step before the caller's Setup
        screen.GameObject.SetActive(true);
        return screen;
    }

    /// <summary>True if a template for popups of exactly type <typeparamref name="T"/> was added.</summary>
    public bool HasPopupTemplate<T>() where T : BasePopup
    {
        for (int i = 0; i < popupPrefabs.Count; i++)
        {
            if (popupPrefabs[i].Key == typeof(T))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Creates and opens a new popup of exactly type <typeparamref name="T"/> above everything shown.</summary>
    /// <exception cref="InvalidOperationException">No template of that type was added, or the template builds no such popup.</exception>
    public T ShowPopup<T>() where T : BasePopup
    {
        int index = -1;
        for (int i = 0; i < popupPrefabs.Count; i++)
        {
            if (popupPrefabs[i].Key == typeof(T))
            {
                index = i;
                break;
            }
        }
        if (index < 0)
        {
            throw new InvalidOperationException($"The screen manager has no popup template of type {typeof(T).Name}.");
        }
        Template template = popupPrefabs[index].Value;
        SceneObject copy = template.Build();
        var popup = copy.GetComponent<T>();
        if (popup is null || popup.GetType() != typeof(T))
        {
            Engine.Destroy(copy);
            throw new InvalidOperationException($"Popup template '{template.Name}' does not build a {typeof(T).Name} on its root.");
        }
        // joining the live tree runs the popup's creation and when-enabled steps: it is opening on return
        copy.Transform.SetParent(Transform, worldPositionStays: false);
        Engine.UI.GuardOpening();
        log ??= Engine.GetLogger("Screens");
        log.LogDebug("Opened {Popup}", typeof(T).Name);
        return popup;
    }

    /// <summary>The topmost popup that is still open, if any.</summary>
    public BasePopup? TopOpenPopup()
    {
        var children = Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var obj = children[i].GameObject;
            if (!obj.IsAlive || !obj.ActiveInHierarchy)
            {
                continue;
            }
            popupScratch.Clear();
            obj.GetComponents(popupScratch);
            for (int j = 0; j < popupScratch.Count; j++)
            {
                if (popupScratch[j].IsShow)
                {
                    var top = popupScratch[j];
                    popupScratch.Clear();
                    return top;
                }
            }
        }
        popupScratch.Clear();
        return null;
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (DevelopmentKeys && input.GetKey(Key.U))
        {
            HideCurrentScreen();
        }
        if (Engine.UI.HasModalCanvas || Engine.UI.IsOpenGuarded)
        {
            return; // a full-screen ad owns the keys; a view that just opened takes none yet
        }
        if (input.GetKeyDown(Key.Escape) || input.Gamepad.GetButtonDown(GamepadButton.B))
        {
            if (TopOpenPopup() is { } popup)
            {
                popup.CloseByBackKey();
            }
            else
            {
                currentScreen?.OnBackKey();
            }
        }
        else if (input.Gamepad.GetButtonDown(GamepadButton.Start))
        {
            if (TopOpenPopup() is { } popup)
            {
                popup.OnPauseKey();
            }
            else
            {
                currentScreen?.OnPauseKey();
            }
        }
    }

    private T FindScreen<T>() where T : BaseScreen
    {
        for (int i = 0; i < screens.Count; i++)
        {
            if (screens[i].GetType() == typeof(T))
            {
                return (T)screens[i];
            }
        }
        throw new InvalidOperationException($"The screen manager has no screen of type {typeof(T).Name}.");
    }

    private void HideCurrentScreen()
    {
        if (currentScreen is null)
        {
            return;
        }
        HideScreen(currentScreen);
        currentScreen = null;
    }

    private static void HideScreen(BaseScreen screen)
    {
        screen.GameObject.SetActive(false);
    }
}
