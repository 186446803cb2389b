namespace Railhaul.Desktop.Rendering;

/// <summary>Width of a run of text at a size, in pixels; the window's font answers it, tests use a fixed-pitch stand-in.</summary>
internal interface ITextMeasure
{
    float Width(ReadOnlySpan<char> text, float size);
}
