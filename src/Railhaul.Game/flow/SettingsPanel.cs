using Railhaul.Engine.Input;

/// <summary>
/// The settings panel: the player's switches (each row a <see cref="SettingToggle"/>) and RESET PROGRESS, which first
/// shows <see cref="confirmation"/> and resets only on its yes (<see cref="ConfirmReset"/>). Opened from the
/// tap-to-play screen and from pause; Escape or the pad's east button steps back (out of the confirmation, then
/// out of the panel).
/// </summary>
public sealed class SettingsPanel : Component
{
    /// <summary>What is shown while the panel is open (the panel's own screen).</summary>
    public GameObject? panel;
    /// <summary>The "are you sure" step of the reset.</summary>
    public GameObject? confirmation;
    public ProgressReset? progressReset;
    public InspectorEvent onOpen = new();
    public InspectorEvent onClose = new();

    private long _closedOnFrame = -1;

    public bool IsOpen => panel.IsAlive() && panel.ActiveSelf;

    public bool IsConfirming => IsOpen && confirmation.IsAlive() && confirmation.ActiveSelf;

    /// <summary>True while the panel is open and in the frame it was closed: a back key pressed then was its own.</summary>
    public bool OwnsBackKey => IsOpen || _closedOnFrame == Time.FrameCount;

    protected override void Update()
    {
        if (!IsOpen) return;
        if (!Input.GetKeyDown(KeyCode.Escape) && !Input.GetKeyDown(KeyCode.GamepadEast)) return;
        if (IsConfirming) CancelReset();
        else Close();
    }

    public void Open()
    {
        if (IsOpen || !panel.IsAlive()) return;
        if (confirmation.IsAlive()) confirmation.SetActive(false);
        panel.SetActive(true);
        onOpen.Invoke();
    }

    public void Close()
    {
        if (!IsOpen) return;
        if (confirmation.IsAlive()) confirmation.SetActive(false);
        panel!.SetActive(false);
        _closedOnFrame = Time.FrameCount;
        onClose.Invoke();
    }

    /// <summary>RESET PROGRESS: asks first.</summary>
    public void AskReset()
    {
        if (IsOpen && confirmation.IsAlive()) confirmation.SetActive(true);
    }

    public void CancelReset()
    {
        if (confirmation.IsAlive()) confirmation.SetActive(false);
    }

    /// <summary>The confirmation's yes: resets the progress and closes the panel; the game reloads on the reset state.</summary>
    public void ConfirmReset()
    {
        if (!IsConfirming || !progressReset.IsAlive()) return;
        progressReset.ResetProgress();
        Close();
    }
}
