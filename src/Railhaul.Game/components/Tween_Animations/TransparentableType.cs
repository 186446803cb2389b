namespace Tween_Animations
{
    /// <summary>Which alpha a transparency animation drives.</summary>
    public enum TransparentableType
    {
        /// <summary>The alpha of a group of UI elements, which multiplies into all of them.</summary>
        UiGroup = 0,
        /// <summary>The alpha of one UI graphic's colour.</summary>
        UiGraphic = 1,
    }
}
