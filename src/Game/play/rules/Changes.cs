using Pairline.Game.Core;

namespace Pairline.Game.Play.Rules;

/// <summary>
/// What rule operations changed, for the scene to show: the cells whose tile or background to redraw (each
/// once, in the order first changed), the sounds in the order played, and which of the page's texts and marks
/// to refresh. The rules only add to it; whoever shows the changes reads them and then calls <see cref="Clear"/>.
/// </summary>
public sealed class Changes
{
    private readonly bool[] tileQueued;
    private readonly bool[] backQueued;
    private readonly List<BoardCell> tiles = new();
    private readonly List<BoardCell> backs = new();
    private readonly List<Sound> sounds = new();
    private readonly List<(BoardCell Cell, string Colour)> tutorialBlinks = new();
    private readonly List<string> joined = new();

    internal Changes(int cells)
    {
        tileQueued = new bool[cells];
        backQueued = new bool[cells];
    }

    /// <summary>Cells whose tile (type, direction, head mark) changed.</summary>
    public IReadOnlyList<BoardCell> Tiles => tiles;

    /// <summary>Cells whose background tint changed.</summary>
    public IReadOnlyList<BoardCell> Backs => backs;

    /// <summary>Sound names, in the order the rules played them.</summary>
    public IReadOnlyList<Sound> Sounds => sounds;

    /// <summary>The fill may have changed: its text is refreshed.</summary>
    public bool Fill { get; private set; }

    /// <summary>A new move was counted: the stars are looked at again.</summary>
    public bool Moves { get; private set; }

    /// <summary>A stroke took a colour outside a hint: the finger marker shows in it.</summary>
    public string? MarkerColour { get; private set; }

    /// <summary>A stroke ended: the moves text, the marker, and the win check or the tutorial follow.</summary>
    public bool StrokeEnded { get; private set; }

    /// <summary>What the win check after a stroke said; null when the stroke was not judged.</summary>
    public WinCheck? Win { get; private set; }

    /// <summary>The endpoint whose partner starts to blink.</summary>
    public BoardCell? BlinkPartnerOf { get; private set; }

    /// <summary>Cells of the tutorial's solution paths that blink, each in its colour.</summary>
    public IReadOnlyList<(BoardCell Cell, string Colour)> TutorialBlinks => tutorialBlinks;

    /// <summary>Colours whose pair became joined: their end points pulse once.</summary>
    public IReadOnlyList<string> Joined => joined;

    internal void Join(string colour) => joined.Add(colour);

    internal void Redraw(BoardCell cell)
    {
        if (!tileQueued[cell.Number])
        {
            tileQueued[cell.Number] = true;
            tiles.Add(cell);
        }
    }

    internal void RedrawBack(BoardCell cell)
    {
        if (!backQueued[cell.Number])
        {
            backQueued[cell.Number] = true;
            backs.Add(cell);
        }
    }

    internal void Play(Sound sound) => sounds.Add(sound);

    internal void FillChanged() => Fill = true;

    internal void MoveCounted() => Moves = true;

    internal void ShowMarker(string colour) => MarkerColour = colour;

    internal void EndStroke() => StrokeEnded = true;

    internal void Judged(WinCheck win) => Win = win;

    internal void BlinkPartner(BoardCell cell) => BlinkPartnerOf = cell;

    internal void BlinkTutorial(BoardCell cell, string colour) => tutorialBlinks.Add((cell, colour));

    public void Clear()
    {
        foreach (var c in tiles)
        {
            tileQueued[c.Number] = false;
        }
        foreach (var c in backs)
        {
            backQueued[c.Number] = false;
        }
        tiles.Clear();
        backs.Clear();
        sounds.Clear();
        tutorialBlinks.Clear();
        joined.Clear();
        Fill = false;
        Moves = false;
        MarkerColour = null;
        StrokeEnded = false;
        Win = null;
        BlinkPartnerOf = null;
    }
}

/// <summary>What a change does to a colour's line: the cell joins it, or the line is cut from the cell on.</summary>
public enum LineChange
{
    Extend,
    CutFrom,
}
