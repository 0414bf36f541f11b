namespace Lanternfall.Engine;

/// <summary>
/// Texture-sheet animation of a cloud: its texture is a grid of <see cref="Columns"/> × <see cref="Rows"/>
/// tiles (row 0 at the bottom) that each particle steps through over its life, <see cref="Cycles"/> times.
/// The cloud only carries these settings; whoever draws the particles picks the tile.
/// </summary>
public sealed class ParticleSheet
{
    private int columns = 1;
    private int rows = 1;
    private float cycles = 1f;
    private int row;

    public bool Enabled { get; set; }

    public int Columns
    {
        get => columns;
        set => columns = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), $"A sheet needs at least one column, got {value}.");
    }

    public int Rows
    {
        get => rows;
        set => rows = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), $"A sheet needs at least one row, got {value}.");
    }

    public ParticleSheetMode Mode { get; set; }

    /// <summary>How many times a particle runs through its tiles in one life.</summary>
    public float Cycles
    {
        get => cycles;
        set => cycles = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), $"A sheet runs through its tiles a positive number of times, got {value}.");
    }

    /// <summary>The row that <see cref="ParticleSheetMode.OneRow"/> plays, from 0 at the bottom; kept inside the sheet.</summary>
    public int Row
    {
        get => Math.Clamp(row, 0, rows - 1);
        set => row = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), $"Sheet rows count from 0, got {value}.");
    }

    public int TileCount => columns * rows;

    internal void CopyFrom(ParticleSheet other)
    {
        Enabled = other.Enabled;
        columns = other.columns;
        rows = other.rows;
        Mode = other.Mode;
        cycles = other.cycles;
        row = other.row;
    }
}
