using System.Numerics;

namespace Railhaul.Desktop.Rendering;

/// <summary>
/// Mesh renderers that stand still, grouped by the cube of the world their bounding sphere's centre lies in, so that
/// a view tests each cell once instead of each renderer: most of a level's scenery lies outside the view at any time.
/// A cell's bounds hold the spheres of all that joined it since it was last empty (they only grow until then, which
/// leaves a cell tested a little too often but never left out when something of it is in view). Members are linked
/// through arrays by their entry number, so joining and leaving allocate nothing once a cell exists; cells are made
/// with room for a whole level from the start.
/// </summary>
internal sealed class StillCells
{
    /// <summary>The edge of a cell, in world units; a renderer larger than this across is not put in one.</summary>
    public const float Size = 16f;
    private const int NoOne = -1;

    private struct Cell
    {
        public Vector3 Min, Max;
        public int First, Count;
    }

    private Cell[] _cells = new Cell[1024];
    private int _cellCount;
    private readonly Dictionary<(int X, int Y, int Z), int> _byPlace = new(1024);
    // Per entry: its cell (NoOne when it is in none) and its neighbours in the cell's list.
    private int[] _cellOf = [], _next = [], _previous = [];

    public int CellCount => _cellCount;

    /// <summary>Room for entries numbered below <paramref name="entries"/>.</summary>
    public void EnsureEntries(int entries)
    {
        int old = _cellOf.Length;
        if (entries <= old) return;
        int size = Math.Max(entries, Math.Max(256, old * 2));
        Array.Resize(ref _cellOf, size);
        Array.Resize(ref _next, size);
        Array.Resize(ref _previous, size);
        Array.Fill(_cellOf, NoOne, old, size - old);
    }

    public bool Holds(int entry) => entry < _cellOf.Length && _cellOf[entry] != NoOne;

    /// <summary>Puts <paramref name="entry"/>, whose sphere is given, in the cell of its centre; false when it is too large for one.</summary>
    public bool Join(int entry, Vector3 centre, float radius)
    {
        if (Holds(entry)) Leave(entry);
        if (!(2f * radius <= Size) || !float.IsFinite(centre.X + centre.Y + centre.Z)) return false;
        var place = ((int)MathF.Floor(centre.X / Size), (int)MathF.Floor(centre.Y / Size), (int)MathF.Floor(centre.Z / Size));
        if (!_byPlace.TryGetValue(place, out int c))
        {
            if (_cellCount == _cells.Length) Array.Resize(ref _cells, _cells.Length * 2);
            c = _cellCount++;
            _cells[c] = new Cell { First = NoOne };
            _byPlace[place] = c;
        }
        ref var cell = ref _cells[c];
        var reach = new Vector3(radius);
        if (cell.Count == 0)
        {
            cell.Min = centre - reach;
            cell.Max = centre + reach;
        }
        else
        {
            cell.Min = Vector3.Min(cell.Min, centre - reach);
            cell.Max = Vector3.Max(cell.Max, centre + reach);
        }
        _cellOf[entry] = c;
        _previous[entry] = NoOne;
        _next[entry] = cell.First;
        if (cell.First != NoOne) _previous[cell.First] = entry;
        cell.First = entry;
        cell.Count++;
        return true;
    }

    /// <summary>Takes <paramref name="entry"/> out of its cell, if it is in one.</summary>
    public void Leave(int entry)
    {
        if (!Holds(entry)) return;
        ref var cell = ref _cells[_cellOf[entry]];
        int before = _previous[entry], after = _next[entry];
        if (before != NoOne) _next[before] = after;
        else cell.First = after;
        if (after != NoOne) _previous[after] = before;
        cell.Count--;
        _cellOf[entry] = NoOne;
    }

    /// <summary>The sphere around cell <paramref name="cell"/>'s members; false when it has none.</summary>
    public bool Bounds(int cell, out Vector3 centre, out float radius)
    {
        ref var c = ref _cells[cell];
        centre = (c.Min + c.Max) * 0.5f;
        radius = Vector3.Distance(c.Min, c.Max) * 0.5f;
        return c.Count > 0;
    }

    /// <summary>The first member of <paramref name="cell"/> (then <see cref="Next"/> until negative).</summary>
    public int First(int cell) => _cells[cell].First;

    public int Next(int entry) => _next[entry];
}
