/*
 * Tests the tables of shapes merged from two or three smaller ones, and the mask helpers used with
 * them. A table can be computed from the shape list or read from JSON, and both ways must give the
 * same rows in the same order. Key turns a shape into text so that shapes from the two sources can
 * be compared by content. If the files cannot be read, the registry logs an error and computes the
 * tables.
 */
using Tessera.Engine;
using Tessera.Game.Strategy;
using WorkSpace;

namespace Tessera.Game.Tests.Strategy;

public sealed class CombinedTableTests : StrategyFixture
{
    /// <summary>
    /// The mask is part of the key, so two shapes with the same name and angle but different cells
    /// do not match. shapeId is left out and is not compared.
    /// </summary>
    private static string Key(Shape s) => s.shapeName + "/" + s.angle + "/" + s.blockCount + "/" + s.combined + "/" + BaseStrategy.PrintBlock(s.shapeData!);

    [Fact]
    public void The_shipped_tables_equal_what_the_catalogue_computes()
    {
        // The one test that reads shipped files: the tables must match the built-in catalogue.
        StrategyWorkbench.LoadBuiltInCatalogue();
        // The built-in catalogue has to be loaded before this call, because the list is made from
        // the current catalogue and both computed tables follow from it.
        var shapes = BlockInformations.GetExtendedShapes(0);
        var computed2 = BaseStrategy.ComputeCombined2(shapes, out _);
        var computed3 = BaseStrategy.ComputeCombined3(shapes, out _);
        var shipped2 = CombinedTableJson.Read2(Resources.LoadText(BaseStrategy.c_Combined2DataFile));
        var shipped3 = CombinedTableJson.Read3(Resources.LoadText(BaseStrategy.c_Combined3DataFile));
        // The sequences are compared in order, so a reordered table fails just as one with wrong
        // shapes does. After a change to the catalogue or to the way shapes are merged, the
        // shipped files must be brought into line.
        Assert.Equal(computed2.Select(t => Key(t.Item1) + Key(t.Item2) + string.Join("|", t.Item3.Select(Key))),
            shipped2.Select(t => Key(t.Item1) + Key(t.Item2) + string.Join("|", t.Item3.Select(Key))));
        Assert.Equal(computed3.Select(t => Key(t.Item1) + Key(t.Item2) + Key(t.Item3) + string.Join("|", t.Item4.Select(Key))),
            shipped3.Select(t => Key(t.Item1) + Key(t.Item2) + Key(t.Item3) + string.Join("|", t.Item4.Select(Key))));
    }

    [Fact]
    public void A_missing_file_is_logged_and_the_table_computed()
    {
        // Capturing starts before the registry is set up, since the messages are written during
        // that call.
        using var log = Log.Capture();
        InitRegistryWithoutTables();
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("[Test3]: parse local combined3 data error + "));
        Assert.Contains(log.Entries, e => e.Message.StartsWith("[Test3]: Combined3 ") && e.Message.EndsWith("ms"));
        Assert.NotEmpty(BaseStrategy.Combined3Shapes);
        Assert.NotEmpty(BaseStrategy.Combined2Shapes);
    }

    [Fact]
    public void Tables_survive_a_write_and_read()
    {
        var shapes = BlockInformations.GetExtendedShapes(0);
        var table = BaseStrategy.ComputeCombined3(shapes, out _);
        var back = CombinedTableJson.Read3(CombinedTableJson.Write3(table));
        // Compares the first merged shape of each row, so each row must have at least one.
        Assert.Equal(table.Select(t => Key(t.Item4[0])), back.Select(t => Key(t.Item4[0])));
        // The mask has one row of 1 cell and one of 2. Masks are rectangular arrays, so uneven
        // rows are rejected with an exception and not padded.
        Assert.Throws<System.Text.Json.JsonException>(() => CombinedTableJson.Read2("[{\"Item1\":{\"shapeName\":\"x\",\"shapeData\":[[true],[true,false]]}}]"));
    }

    [Fact]
    public void Triples_never_pair_two_L31_or_two_L13_and_labels_name_the_components()
    {
        var shapes = BlockInformations.GetExtendedShapes(0);
        foreach (var (a, b, c, merged) in BaseStrategy.ComputeCombined3(shapes, out _))
        {
            var names = new[] { a.shapeName, b.shapeName, c.shapeName };
            Assert.True(names.Count(n => n == "L31") <= 1 && names.Count(n => n == "L13") <= 1);
            Assert.All(merged, m => Assert.Equal($"{a.shapeName}({a.angle})-{b.shapeName}({b.angle})-{c.shapeName}({c.angle})", m.shapeName));
            // Three components fill 12 of the 16 cells in a 4 × 4 box, so each merged triple
            // leaves exactly 4 cells open.
            Assert.All(merged, m => Assert.Equal((3, 12, 4, 4), (m.combined, m.blockCount, m.shapeData!.GetLength(0), m.shapeData.GetLength(1))));
        }
        // Merged pairs must be in one connected piece and leave at least two cells of their box
        // open.
        foreach (var (_, _, merged) in BaseStrategy.ComputeCombined2(shapes, out _))
            Assert.All(merged, m => Assert.True(BaseStrategy.AreAllTruesConnected(m.shapeData!, true)
                && m.shapeData!.Cast<bool>().Count(x => !x) > 1));
    }

    /// <summary>
    /// In the second case all four corner cells are filled, but the next cell along each edge is
    /// empty, so depth 2 fails.
    /// </summary>
    [Theory]
    [InlineData("a full corner", "111,110,100", 2, true)]
    [InlineData("a corner with a gap along an edge", "101,000,101", 2, false)]
    [InlineData("depth 1 needs the corner cell only", "100,000,000", 1, true)]
    public void Corner_solidity(string why, string rows, int depth, bool expected)
    {
        Assert.True(expected == BaseStrategy.CheckContinuouslyFilled2(Make("m", rows).shapeData!, depth), why);
    }

    [Fact]
    public void Bounding_rectangles_and_connection()
    {
        // A mask with no filled cell shrinks to a single empty cell and not to an array of size
        // zero, so callers can still read element [0, 0].
        Assert.Equal(new bool[1, 1], BaseStrategy.GetMinBoundingRectangle(new bool[3, 3]));
        Assert.Equal(BaseStrategy.PrintBlock(Make("m", "10,01").shapeData!),
            BaseStrategy.PrintBlock(BaseStrategy.GetMinBoundingRectangle(Make("m", "000,010,001").shapeData!)));
        // Cells that touch only at a corner do not count as connected.
        Assert.False(BaseStrategy.AreAllTruesConnected(Make("m", "10,01").shapeData!, true));
        // The same mask and flag give false here and true from CheckConnected below, so the two
        // methods cannot stand in for each other.
        Assert.False(BaseStrategy.AreAllTruesConnected(Make("m", "11,11").shapeData!, false));
        Assert.True(BaseStrategy.CheckConnected(Make("m", "11,11").shapeData!, false));
    }
}
