/*
 * Runs one rewarded showing per click and reports its outcome through callbacks. Activate must
 * come first, as it stores the placement and callbacks and adds the click listener. A click asks
 * the mediator on the same object whether a video is ready, then either calls the no-ad callback
 * or starts Watch, which waits for the showing's task.
 */
using System.Collections;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// A button that offers a rewarded video for a placement. While the video runs, the whole canvas
/// ignores input; the outcome comes back through the callbacks given to <see cref="Activate"/>.
/// </summary>
public class RewardedAdButton : Behaviour
{
    public event Action? OnStartWatching;

    private Button? _button;
    private IRewardedAdMediator? _adMediator;
    private string _currentPlacement = "";
    private Action? _successCallback, _noAdCallback, _cancelledCallback;
    private bool _isActivated;

    private Action? _onClick;

    public bool IsActivated => _isActivated;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _adMediator = GetComponent<IRewardedAdMediator>();
    }

    public void Activate(string placement, Action? successCallback, Action? noAdCallback, Action? cancelledCallback)
    {
        _button ??= GetComponent<Button>();
        _adMediator ??= GetComponent<IRewardedAdMediator>();
        _onClick ??= OnClick;
        // Activating again replaces the earlier set-up; without this removal one click would run
        // OnClick twice.
        if (_isActivated) _button!.OnClick.RemoveListener(_onClick);
        _isActivated = true;
        _button!.Interactable = true;
        _currentPlacement = placement;
        _successCallback = successCallback;
        _noAdCallback = noAdCallback;
        _cancelledCallback = cancelledCallback;
        _button.OnClick.AddListener(_onClick);
    }

    public void Deactivate()
    {
        if (!_isActivated) return;
        _isActivated = false;
        _button!.OnClick.RemoveListener(_onClick!);
    }

    private void OnClick()
    {
        if (_adMediator!.IsReady(_currentPlacement))
        {
            StartCoroutine(Watch());
            // Blocks a second click during the showing. Only a failed or cancelled outcome, or a
            // new Activate, makes the button usable again.
            _button!.Interactable = false;
        }
        else
        {
            _noAdCallback?.Invoke();
        }
    }

    private IEnumerator Watch()
    {
        OnStartWatching?.Invoke();
        var raycaster = GetComponentInParent<GraphicRaycaster>();
        if (raycaster != null) raycaster.Enabled = false;
        var showing = _adMediator!.Show(_currentPlacement);
        yield return showing;
        if (raycaster != null) raycaster.Enabled = true;
        // Result is read only from a task that succeeded, as it would throw on a faulted or
        // cancelled one. Those count as NotLoaded and so end in the cancelled callback, not the
        // no-ad one.
        var result = showing.IsCompletedSuccessfully ? showing.Result : RewardedAdResult.NotLoaded;
        if (!showing.IsCompletedSuccessfully)
            Debug.LogError($"RewardedAdButton :: Watch :: the showing for {_currentPlacement} failed: {showing.Exception?.GetBaseException().Message}");
        if (result == RewardedAdResult.Success)
        {
            ZorletEventTracker.RV(_currentPlacement);
            _successCallback?.Invoke();
            Deactivate();
        }
        else
        {
            _cancelledCallback?.Invoke();
            _button!.Interactable = true;
        }
    }
}
