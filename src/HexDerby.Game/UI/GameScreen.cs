using System.Numerics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.Common;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.UI;

/// <summary>
/// The screen of a running match: steering and jumps from the touch control to the player's car, one name label per
/// bot, removed when that bot falls out, and the pause on the back key or a gamepad's Start.
/// </summary>
/// <remarks>
/// Bot names can repeat, so a name keys a list of labels in bot order; a fall-out of that name removes the first
/// label still shown for it. Every frame the labels are placed over their bots, whole on screen; where two overlap,
/// the one of the farther bot fades and the nearer one draws on top, so a pile of cars stays readable.
/// </remarks>
public sealed class GameScreen : BaseScreen
{
    internal RectTransform? namesContainerTransform;
    internal Joystick? joystick;
    /// <summary>Opacity of a label behind a nearer one it overlaps.</summary>
    internal float fadedLabelAlpha = 0.3f;

    private IMeta? meta;
    private GameConfig? config;
    private IGame? game;
    private readonly Dictionary<string, List<SceneObject>> botNames = new(StringComparer.Ordinal);
    private readonly List<Text> textScratch = new(2);
    // every label shown, kept sorted from the farthest bot to the nearest (the order they draw in)
    private readonly List<NameLabel> followers = new(12);
    private Action? onTap;
    private Action<string>? onBotFallOut;

    /// <summary>The labels now shown, by bot name (several for a repeated name, in bot order).</summary>
    public IReadOnlyDictionary<string, List<SceneObject>> BotNames => botNames;

    public IMeta? Meta => meta;

    public GameConfig? Config => config;

    protected override void Awake()
    {
        onTap = OnTap;
        onBotFallOut = OnBotFallOut;
        RectTransform.ApplySafeArea();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (joystick is not null)
        {
            joystick.Tap += onTap;
        }
    }

    public void Setup(IMeta meta, GameConfig config, IGame game)
    {
        ArgumentNullException.ThrowIfNull(meta);
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(game);
        if (this.game is not null)
        {
            // set up again while shown: keep one subscription, to the current match
            this.game.BotFallOut -= onBotFallOut;
        }
        this.meta = meta;
        this.config = config;
        this.game = game;
        game.BotFallOut += onBotFallOut;
        ClearNames();
        var bots = game.Bots;
        for (int i = 0; i < bots.Count; i++)
        {
            AddName(bots[i]);
        }
    }

    protected override void FixedUpdate() => HandleJoystick();

    protected override void LateUpdate() => PlaceLabels();

    private void PlaceLabels()
    {
        for (int i = 0; i < followers.Count; i++)
        {
            followers[i].Place();
        }
        // insertion sort, farthest first: the order barely changes from frame to frame
        bool reordered = false;
        for (int i = 1; i < followers.Count; i++)
        {
            var label = followers[i];
            int j = i - 1;
            while (j >= 0 && followers[j].Depth < label.Depth)
            {
                followers[j + 1] = followers[j];
                j--;
            }
            if (j + 1 != i)
            {
                followers[j + 1] = label;
                reordered = true;
            }
        }
        if (reordered)
        {
            for (int i = 0; i < followers.Count; i++)
            {
                followers[i].Transform.SetAsLastSibling();
            }
        }
        for (int i = 0; i < followers.Count; i++)
        {
            var label = followers[i];
            if (label.IsOnScreen && CoveredByNearer(i))
            {
                label.Alpha = fadedLabelAlpha;
            }
        }
    }

    // a label on screen after this one in the list is nearer; plates that merely touch do not cover
    private bool CoveredByNearer(int index)
    {
        var label = followers[index];
        for (int k = index + 1; k < followers.Count; k++)
        {
            var nearer = followers[k];
            if (!nearer.IsOnScreen)
            {
                continue;
            }
            Vector2 gap = Vector2.Abs(label.Centre - nearer.Centre);
            Vector2 reach = label.HalfSize + nearer.HalfSize;
            if (gap.X < reach.X && gap.Y < reach.Y)
            {
                return true;
            }
        }
        return false;
    }

    private void HandleJoystick()
    {
        if (game is null || joystick is null || !joystick.GameObject.ActiveInHierarchy)
        {
            return;
        }
        if (joystick.IsPressed)
        {
            game.TurnPlayerCar(joystick.Horizontal);
        }
        else
        {
            game.PlayerStopTurn();
        }
    }

    private void OnTap() => game?.TapOnScreen();

    // the back key and a gamepad's Start pause the match
    internal override bool OnBackKey() => Pause();

    internal override bool OnPauseKey() => Pause();

    private bool Pause()
    {
        if (meta is null)
        {
            return false;
        }
        meta.PauseMatch();
        return meta.IsMatchPaused;
    }

    private void OnBotFallOut(string botName)
    {
        if (!botNames.TryGetValue(botName, out var labels) || labels.Count == 0)
        {
            return;
        }
        var label = labels[0];
        labels.RemoveAt(0);
        if (labels.Count == 0)
        {
            botNames.Remove(botName);
        }
        Forget(label);
        Destroy(label);
    }

    private void AddName(BotCar bot)
    {
        if (config is null || namesContainerTransform is null)
        {
            return;
        }
        string name = bot.BotName ?? "";
        SceneObject label = Instantiate(config.PlayerNamePrefab, namesContainerTransform.Transform);
        textScratch.Clear();
        label.GetComponentsInChildren(textScratch, includeInactive: true);
        if (textScratch.Count > 0)
        {
            textScratch[0].Value = name;
        }
        textScratch.Clear();
        var follower = label.GetComponent<NameLabel>();
        if (follower is not null)
        {
            follower.Target = bot.Transform;
            followers.Add(follower);
        }
        if (!botNames.TryGetValue(name, out var labels))
        {
            labels = new List<SceneObject>(1);
            botNames.Add(name, labels);
        }
        labels.Add(label);
    }

    private void Forget(SceneObject label)
    {
        for (int i = 0; i < followers.Count; i++)
        {
            if (followers[i].GameObject == label)
            {
                followers.RemoveAt(i);
                return;
            }
        }
    }

    private void ClearNames()
    {
        followers.Clear();
        foreach (var labels in botNames.Values)
        {
            for (int i = 0; i < labels.Count; i++)
            {
                Destroy(labels[i]);
            }
        }
        botNames.Clear();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (joystick is not null)
        {
            joystick.Tap -= onTap;
        }
        if (game is not null)
        {
            game.BotFallOut -= onBotFallOut;
        }
    }
}
