/*
 * A click goes with the button's index to the controller, whose ButtonMouseClick calls SetState
 * back on the previously selected button and then on the new one, so a button does not mark itself
 * selected. The controller assigns the index through SetIndex before it selects a tab.
 */
using Railhaul.Engine.Audio;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.Tweening;
using Railhaul.Engine.UI;

/// <summary>One tab of a <see cref="TabController"/>: clicking it selects its tab; its image shows whether it is the selected one.</summary>
public class TabButton : Component, IPointerClickHandler
{
    public TabSwitchingType tabSwitchingType = TabSwitchingType.Color;
    [Saved] private int tabIndex;
    private Image? image;
    public TabController? controller;
    public bool isActive;
    public Railhaul.Engine.Rendering.Color activeColor = Railhaul.Engine.Rendering.Color.White;
    public Railhaul.Engine.Rendering.Color inactiveColor = new(0.6f, 0.6f, 0.6f, 1f);
    public Sprite? defaultButtonSprite;
    public Sprite? activeButtonSprite;
    /// <summary>
    /// Applies to the colour tween only; sprites are swapped at once.
    /// </summary>
    public float transitionDuration = 0.25f;

    public int TabIndex => tabIndex;

    protected override void Awake()
    {
        image = GetComponent<Image>();
        if (image == null) throw new InvalidOperationException($"Tab button '{GameObject.Name}' needs an Image on the same object");
    }

    public void SetIndex(int index) => tabIndex = index;

    public void SetState(bool value)
    {
        isActive = value;
        // Looked up again when the image from Awake is not set or no longer alive; if none is
        // found, only isActive has changed.
        if (!image.IsAlive()) image = GetComponent<Image>();
        if (!image.IsAlive()) return;
        switch (tabSwitchingType)
        {
            case TabSwitchingType.Color:
                image.TweenColor(value ? activeColor : inactiveColor, transitionDuration);
                break;
            case TabSwitchingType.Sprite:
                image.sprite = value ? activeButtonSprite : defaultButtonSprite;
                break;
        }
    }

    public void OnPointerClick(PointerEventData data)
    {
        // Without a live controller the click does nothing, not even play the sound.
        if (!controller.IsAlive()) return;
        ButtonClickSound.Play();
        controller.ButtonMouseClick(tabIndex);
    }
}
