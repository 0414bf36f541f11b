namespace Lanternfall.Engine;

/// <summary>How a particle steps through the tiles of a sheet texture.</summary>
public enum ParticleSheetMode
{
    /// <summary>Every tile, row by row from the bottom.</summary>
    AllTiles,

    /// <summary>The tiles of one row.</summary>
    OneRow,
}
