namespace Railhaul.Desktop.Rendering;

/// <summary>
/// Walks a range of text as the runs of one colour and size between its tags; without markup the whole range is one
/// run. After the last run the tags that close the range have been applied too, so <see cref="State"/> is what the
/// next line starts with.
/// </summary>
internal ref struct MarkupRuns
{
    private readonly ReadOnlySpan<char> _text;
    private readonly int _end;
    private readonly bool _rich;
    private readonly TextStyle _style;
    private int _pos;

    public MarkupRuns(ReadOnlySpan<char> text, int from, int to, bool rich, TextStyle style, MarkupState state)
    {
        _text = text;
        _pos = from;
        _end = to;
        _rich = rich;
        _style = style;
        State = state;
    }

    /// <summary>The colour and size of <see cref="Current"/> (after <see cref="MoveNext"/> returned false: at the end of the range).</summary>
    public MarkupState State;

    public int CurrentStart { get; private set; }
    public int CurrentEnd { get; private set; }
    public readonly ReadOnlySpan<char> Current => _text[CurrentStart..CurrentEnd];

    public bool MoveNext()
    {
        if (_rich)
        {
            int tag;
            while ((tag = TextMarkup.TagAt(_text, _pos, _end, _style, ref State)) > 0) _pos += tag;
        }
        if (_pos >= _end) return false;
        CurrentStart = _pos;
        int next = _rich ? _text[(_pos + 1).._end].IndexOf('<') : -1;
        // An unknown '<...>' starts a run of its own and is shown as text.
        CurrentEnd = next < 0 ? _end : _pos + 1 + next;
        _pos = CurrentEnd;
        return true;
    }
}
