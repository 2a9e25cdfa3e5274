using HexDerby.Engine.UI;
using HexDerby.Game.Core;

namespace HexDerby.Game.UI.Common;

/// <summary>
/// A view drawn over the current screen: a fresh copy of its template per request, opened with an animation and
/// destroyed when its closing animation has run.
/// </summary>
/// <remarks>
/// The copy opens as soon as it is created ("IsOpen" true). Closing turns "IsOpen" false; the animator's close-ended
/// event then reaches <see cref="OnStartShowAnimationEvent"/>, which destroys the closed popup. The popup's own
/// destruction step is where derived popups hang their after-close actions.
/// </remarks>
public abstract class BasePopup : BaseView
{
    private static readonly int isOpenId = ViewAnimator.StringToHash(ViewAnimator.IS_OPEN);

    internal Button? closeButton;
    protected internal Button? closeAreaButton;
    protected internal ViewAnimator? animator;

    private bool isShow;
    private Action? closeButtonOnClick;
    private Action<ViewAnimator>? closeEnded;

    /// <summary>True from <see cref="Show"/> until <see cref="ClosePopup"/>.</summary>
    public bool IsShow => isShow;

    /// <summary>The animator's "IsOpen" parameter.</summary>
    public bool IsOpen => animator is not null && animator.GetBool(isOpenId);

    protected override void Awake()
    {
        closeButtonOnClick = CloseButtonOnClick;
        if (animator is not null)
        {
            // the point of the animation that removes a closed popup
            closeEnded = _ => OnStartShowAnimationEvent();
            animator.CloseEnded += closeEnded;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        closeButton?.Clicked.AddListener(closeButtonOnClick!);
        closeAreaButton?.Clicked.AddListener(closeButtonOnClick!);
        Show();
    }

    protected override void OnDestroy()
    {
        if (animator is not null && closeEnded is not null)
        {
            animator.CloseEnded -= closeEnded;
        }
    }

    /// <summary>The animation event: removes the popup once it has been closed; does nothing while it is open.</summary>
    public virtual void OnStartShowAnimationEvent()
    {
        if (!isShow && IsAlive)
        {
            Destroy(GameObject);
        }
    }

    protected virtual void Show()
    {
        isShow = true;
        animator?.SetBool(isOpenId, true);
    }

    /// <summary>The close controls' handler: closes once, with the click sound.</summary>
    protected virtual void CloseButtonOnClick()
    {
        closeButton?.Clicked.RemoveListener(closeButtonOnClick!);
        closeAreaButton?.Clicked.RemoveListener(closeButtonOnClick!);
        SoundManager.Instance?.PlayClick();
        ClosePopup();
    }

    /// <summary>The back key's way out: closes the popup as its close button would, if it is still open.</summary>
    internal bool CloseByBackKey()
    {
        if (!isShow || !IsActiveAndEnabled)
        {
            return false;
        }
        CloseButtonOnClick();
        return true;
    }

    /// <summary>Starts the closing animation; the popup stays on screen until it has played.</summary>
    protected void ClosePopup()
    {
        isShow = false;
        if (animator is null)
        {
            // no animation to wait for: the closing point is reached at once
            OnStartShowAnimationEvent();
            return;
        }
        animator.SetBool(isOpenId, false);
    }
}
