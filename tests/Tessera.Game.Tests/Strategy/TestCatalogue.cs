/*
 * Supplies one JSON array of block shapes as constant text, which StrategyFixture splices into the
 * "Blocks" member of its catalogue and parses into a BlockConfig. Nothing here runs; the rows take
 * effect once LoadConfig has read them.
 */
namespace Tessera.Game.Tests.Strategy;

/// <summary>
/// The block table the inline test catalogues share: the game's shape names with small weights,
/// as the JSON array a catalogue's "Blocks" holds.
/// </summary>
internal static class TestCatalogue
{
    /// <summary>
    /// Shapes gives rows split by commas, with 1 for a filled cell, and Count equals the filled
    /// cells: "10,10,11" is three rows of two with four filled, so 4. Rotate matches the number of
    /// distinct quarter-turn positions, 1 for a square and 2 for a bar. StrategyFixture.Catalogue
    /// is a const that interpolates this text, so it has to stay const.
    /// </summary>
    public const string Blocks = """
    [
      { "Name": "1x1", "Count": 1, "Rotate": 1, "Shapes": ["1"], "Weight": 10, "Easy": true, "Complete": true, "Size": 1 },
      { "Name": "1x2", "Count": 2, "Rotate": 2, "Shapes": ["11"], "Weight": 20, "Easy": true, "Complete": true, "Size": 1 },
      { "Name": "1x3", "Count": 3, "Rotate": 2, "Shapes": ["111"], "Weight": 20, "Easy": true, "Complete": true, "Size": 1 },
      { "Name": "1x4", "Count": 4, "Rotate": 2, "Shapes": ["1111"], "Weight": 15, "Complete": true, "Size": 2 },
      { "Name": "1x5", "Count": 5, "Rotate": 2, "Shapes": ["11111"], "Weight": 10, "Complete": true, "Size": 3 },
      { "Name": "2x2", "Count": 4, "Rotate": 1, "Shapes": ["11,11"], "Weight": 20, "Easy": true, "Complete": true, "Size": 2 },
      { "Name": "2x3", "Count": 6, "Rotate": 2, "Shapes": ["111,111"], "Weight": 10, "Complete": true, "Size": 3 },
      { "Name": "3x3", "Count": 9, "Rotate": 1, "Shapes": ["111,111,111"], "Weight": 6, "Complete": true, "Size": 3 },
      { "Name": "L2x2", "Count": 3, "Rotate": 4, "Shapes": ["10,11"], "Weight": 20, "Easy": true, "Size": 1 },
      { "Name": "L31", "Count": 4, "Rotate": 4, "Shapes": ["10,10,11"], "Weight": 15, "Size": 2 },
      { "Name": "L13", "Count": 4, "Rotate": 4, "Shapes": ["01,01,11"], "Weight": 15, "Size": 2 },
      { "Name": "T31", "Count": 4, "Rotate": 4, "Shapes": ["111,010"], "Weight": 15, "Size": 2 },
      { "Name": "L22", "Count": 4, "Rotate": 2, "Shapes": ["110,011"], "Weight": 12, "Size": 2 },
      { "Name": "R22", "Count": 4, "Rotate": 2, "Shapes": ["011,110"], "Weight": 12, "Size": 2 }
    ]
    """;
}
