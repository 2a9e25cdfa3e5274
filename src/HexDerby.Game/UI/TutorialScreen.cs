/*
 * Walks the player through two steps by swapping texts, animations and the active button on one
 * screen. Setup enters step 1 with the next-step button shown; its click runs ShowNextStep, which
 * enters step 2 and shows the close area, whose click asks the meta to start the game. Awake must
 * run before Setup, because it creates the handler that Setup attaches. Setup may run again and
 * returns the screen to step 1.
 */
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.UI;

/// <summary>The two steps shown before a new profile's first match: steer, then jump; a tap after the second starts the match.</summary>
public sealed class TutorialScreen : BaseScreen
{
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
        // Hidden until step 2, so a tap on it cannot start the match while steering is still being
        // explained.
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
        // Set before ShowStepMarks, which reads it to choose the colors.
        Step = 1;
        ShowStepMarks();
    }

    private void ShowNextStep()
    {
        SoundManager.Instance?.PlayClick();
        if (nextStepButton is not null)
        {
            // The step advances once per Setup: the button loses its handler and stays hidden
            // until Setup restores both.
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
