using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.Common;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.UI;

/// <summary>
/// The screen of a running match: steering and jumps from the touch control to the player's car, and one name label
/// per bot, removed when that bot falls out.
/// </summary>
/// <remarks>
/// Bot names can repeat, so a name keys a list of labels in bot order; a fall-out of that name removes the first
/// label still shown for it.
/// </remarks>
public sealed class GameScreen : BaseScreen
{
    internal RectTransform? namesContainerTransform;
    internal Joystick? joystick;

    private IMeta? meta;
    private GameConfig? config;
    private IGame? game;
    private readonly Dictionary<string, List<SceneObject>> botNames = new(StringComparer.Ordinal);
    private readonly List<Text> textScratch = new(2);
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
        }
        if (!botNames.TryGetValue(name, out var labels))
        {
            labels = new List<SceneObject>(1);
            botNames.Add(name, labels);
        }
        labels.Add(label);
    }

    private void ClearNames()
    {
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
