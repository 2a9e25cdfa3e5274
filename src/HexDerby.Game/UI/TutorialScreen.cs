using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.UI;

/// <summary>The two steps shown before a new profile's first match: steer, then jump; a tap after the second starts the match.</summary>
/// <remarks>
/// The steps speak of the input the player used last: the configured texts for the mouse, the keys' own words after a
/// key or pad press. The back key skips the tutorial and starts the match.
/// </remarks>
public sealed class TutorialScreen : BaseScreen
{
    /// <summary>The steering step's words for keys and pads.</summary>
    public const string KEYS_MOVE_TEXT = "← → to steer, Space to jump";

    /// <summary>The jumping step's words for keys and pads.</summary>
    public const string KEYS_JUMP_TEXT = "Space to jump over the gaps";

    /// <summary>The line that says how to go on, for keys and pads.</summary>
    public const string KEYS_ACTION_TEXT = "Press Enter";

    internal Button? closeAreaButton;
    internal Text? description;
    internal SceneObject? moveAnimation;
    internal SceneObject? jumpAnimation;
    internal Button? nextStepButton;
    internal Text? actionText;
    /// <summary>Optional: one mark per step, lit up to the current one.</summary>
    internal Image[] stepMarks = Array.Empty<Image>();
    internal Color stepDoneColor = Color.White;
    internal Color stepToDoColor = new(1f, 1f, 1f, 0.35f);

    private GameConfig? config;
    private IMeta? meta;
    private Action? showNextStep;
    private bool? shownPointer;

    /// <summary>0 before set-up, 1 in the steering step, 2 in the jumping step.</summary>
    public int Step { get; private set; }

    protected override void Awake()
    {
        showNextStep = ShowNextStep;
        if (closeAreaButton is not null)
        {
            AddOnEnableSubscription(closeAreaButton.Clicked, CloseTutorial);
        }
    }

    public void Setup(GameConfig gameConfig, IMeta meta)
    {
        ArgumentNullException.ThrowIfNull(gameConfig);
        ArgumentNullException.ThrowIfNull(meta);
        config = gameConfig;
        this.meta = meta;
        closeAreaButton?.GameObject.SetActive(false);
        if (description is not null)
        {
            description.Value = gameConfig.MoveTutorialDescription;
        }
        if (actionText is not null)
        {
            actionText.Value = gameConfig.SwitchTutorialText;
        }
        if (nextStepButton is not null)
        {
            // re-attached at every set-up; removing first keeps it attached once
            nextStepButton.Clicked.RemoveListener(showNextStep!);
            nextStepButton.Clicked.AddListener(showNextStep!);
            nextStepButton.GameObject.SetActive(true);
        }
        moveAnimation?.SetActive(true);
        jumpAnimation?.SetActive(false);
        Step = 1;
        shownPointer = null;
        ShowTexts();
        ShowStepMarks();
    }

    protected override void Update() => ShowTexts();

    // the step's words for the input used last
    private void ShowTexts()
    {
        bool pointer = Engine.UI.PointerInUse;
        if (config is null || shownPointer == pointer || Step == 0)
        {
            return;
        }
        shownPointer = pointer;
        if (description is not null)
        {
            description.Value = Step == 1
                ? (pointer ? config.MoveTutorialDescription : KEYS_MOVE_TEXT)
                : (pointer ? config.JumpTutorialDescription : KEYS_JUMP_TEXT);
        }
        if (actionText is not null)
        {
            actionText.Value = pointer ? (Step == 1 ? config.SwitchTutorialText : config.CloseTutorialText) : KEYS_ACTION_TEXT;
        }
    }

    internal override bool OnBackKey()
    {
        CloseTutorial();
        return true;
    }

    private void ShowNextStep()
    {
        SoundManager.Instance?.PlayClick();
        if (nextStepButton is not null)
        {
            nextStepButton.Clicked.RemoveListener(showNextStep!);
            nextStepButton.GameObject.SetActive(false);
        }
        if (config is not null)
        {
            if (description is not null)
            {
                description.Value = config.JumpTutorialDescription;
            }
            if (actionText is not null)
            {
                actionText.Value = config.CloseTutorialText;
            }
        }
        moveAnimation?.SetActive(false);
        jumpAnimation?.SetActive(true);
        closeAreaButton?.GameObject.SetActive(true);
        Step = 2;
        shownPointer = null;
        ShowTexts();
        ShowStepMarks();
    }

    private void ShowStepMarks()
    {
        for (int i = 0; i < stepMarks.Length; i++)
        {
            // Mark i belongs to step i + 1: in step 1 only mark 0 is lit, in step 2 marks 0 and 1
            // are.
            stepMarks[i].Color = i < Step ? stepDoneColor : stepToDoColor;
        }
    }

    /// <summary>
    /// Only reports to the meta; this method does not hide the screen itself.
    /// </summary>
    private void CloseTutorial() => meta?.StartGameAfterTutorial();
}
