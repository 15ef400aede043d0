using System.Numerics;

namespace Palisade.Engine;

/// <summary>A way the focus moves: an arrow key, a direction of the d-pad or the stick.</summary>
public enum FocusDirection
{
    None,
    Up,
    Down,
    Left,
    Right,
}

/// <summary>
/// The controls the focus can rest on: the buttons a press at their centre would reach (shown,
/// interactable, bound, and on top there), which are the controls of the panel on top, since each
/// panel's veil takes the presses meant for what lies beneath. Kept in reading order: rows from the
/// top down, each from left to right. Gathered again whenever asked; nothing is allocated once warm.
/// </summary>
internal sealed class FocusTargets
{
    /// <summary>Centres closer in height than this (canvas pixels) stand in one row.</summary>
    private const float RowTolerance = 24f;

    /// <summary>A move prefers a control straight ahead: sideways distance counts this many times over.</summary>
    private const float SidewaysWeight = 2f;

    private readonly UiSystem _ui;
    private readonly List<Entry> _entries = new(32);

    public FocusTargets(UiSystem ui) => _ui = ui;

    public int Count => _entries.Count;

    public Button this[int index] => _entries[index].Button;

    /// <summary>True when a press at the button's centre reaches the button and a click would call its operation.</summary>
    public bool IsTarget(Button button) => Clickable(button) && _ui.ButtonAt(_ui.ScreenCentreOf(button)) == button;

    /// <summary>True when the button would be a target but for what lies over it: a panel laid on top.</summary>
    public bool IsCovered(Button button) => Clickable(button) && _ui.ButtonAt(_ui.ScreenCentreOf(button)) != button;

    private static bool Clickable(Button button) =>
        button.IsShown && button.Interactable && button.BoundOperation is not null && button.BoundTarget is not { Exists: false };

    /// <summary>Takes the targets as the UI stands now, in reading order.</summary>
    public void Gather()
    {
        _entries.Clear();
        var list = _ui.DrawList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Button button && IsTarget(button)) _entries.Add(new Entry(button, button.CanvasCentre, 0, i));
        if (_entries.Count == 0) return;
        Sort(HigherFirst.Instance);
        int row = 0;
        float rowTop = _entries[0].Centre.Y;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (rowTop - e.Centre.Y > RowTolerance)
            {
                row++;
                rowTop = e.Centre.Y;
            }
            _entries[i] = e with { Row = row };
        }
        Sort(ReadingOrder.Instance);
    }

    /// <summary>An insertion sort: a menu has few controls, and unlike the list's own sort it makes no delegate.</summary>
    private void Sort(IComparer<Entry> order)
    {
        for (int i = 1; i < _entries.Count; i++)
        {
            var e = _entries[i];
            int j = i - 1;
            for (; j >= 0 && order.Compare(_entries[j], e) > 0; j--) _entries[j + 1] = _entries[j];
            _entries[j + 1] = e;
        }
    }

    /// <summary>Where the button stands in reading order, or -1 when it is not a target.</summary>
    public int IndexOf(Button? button)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Button == button) return i;
        return -1;
    }

    /// <summary>The panel's main control, else its first control that is not its back control, else its first; null when there is none.</summary>
    public Button? Main()
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Button.SceneObject.GetComponent<MainControl>() is not null) return _entries[i].Button;
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Button.SceneObject.GetComponent<BackControl>() is null) return _entries[i].Button;
        return _entries.Count > 0 ? _entries[0].Button : null;
    }

    /// <summary>The panel's back control, or null.</summary>
    public Button? Back()
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Button.SceneObject.GetComponent<BackControl>() is not null) return _entries[i].Button;
        return null;
    }

    /// <summary>The next target in reading order after <paramref name="from"/> (or before it), round from the end to the start.</summary>
    public Button? Step(Button? from, bool backwards)
    {
        if (_entries.Count == 0) return null;
        int i = IndexOf(from);
        if (i < 0) return Main();
        int n = _entries.Count;
        return _entries[(i + (backwards ? n - 1 : 1)) % n].Button;
    }

    /// <summary>
    /// The target a move from <paramref name="from"/> goes to: of those ahead in that direction, the
    /// nearest, sideways distance weighing double; <paramref name="from"/> itself when none lies ahead.
    /// Left and right keep to the row while it has a target that way (the home menu's top corners are
    /// neighbours, whatever lies between them lower down). Ties go to the first in reading order.
    /// </summary>
    public Button? Move(Button? from, FocusDirection direction)
    {
        int i = IndexOf(from);
        if (i < 0) return Main();
        var way = direction switch
        {
            FocusDirection.Up => Vector2.UnitY,
            FocusDirection.Down => -Vector2.UnitY,
            FocusDirection.Left => -Vector2.UnitX,
            FocusDirection.Right => Vector2.UnitX,
            _ => Vector2.Zero,
        };
        if (way == Vector2.Zero) return from;
        bool alongRow = direction is FocusDirection.Left or FocusDirection.Right;
        return Nearest(i, way, sameRow: alongRow) ?? Nearest(i, way, sameRow: false) ?? from;
    }

    /// <summary>The nearest target ahead of target <paramref name="i"/> that way (in its row alone, if asked); null when none is.</summary>
    private Button? Nearest(int i, Vector2 way, bool sameRow)
    {
        var origin = _entries[i].Centre;
        Button? best = null;
        float bestScore = float.PositiveInfinity;
        for (int j = 0; j < _entries.Count; j++)
        {
            if (j == i || (sameRow && _entries[j].Row != _entries[i].Row)) continue;
            var offset = _entries[j].Centre - origin;
            float ahead = Vector2.Dot(offset, way);
            if (ahead < 1f) continue;
            float sideways = MathF.Abs(offset.X * way.Y - offset.Y * way.X);
            float score = ahead + SidewaysWeight * sideways;
            if (score < bestScore)
            {
                bestScore = score;
                best = _entries[j].Button;
            }
        }
        return best;
    }

    /// <param name="Row">Its row, counted from the top; set once every target is in.</param>
    /// <param name="Index">Its place in the draw list, which breaks ties.</param>
    private readonly record struct Entry(Button Button, Vector2 Centre, int Row, int Index);

    private sealed class HigherFirst : IComparer<Entry>
    {
        public static readonly HigherFirst Instance = new();

        public int Compare(Entry a, Entry b)
        {
            int c = b.Centre.Y.CompareTo(a.Centre.Y);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        }
    }

    private sealed class ReadingOrder : IComparer<Entry>
    {
        public static readonly ReadingOrder Instance = new();

        public int Compare(Entry a, Entry b)
        {
            int c = a.Row.CompareTo(b.Row);
            if (c == 0) c = a.Centre.X.CompareTo(b.Centre.X);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        }
    }
}
