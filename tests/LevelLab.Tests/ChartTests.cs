/*
 * Checks that the difficulty chart is written as a PNG of the declared size with visible content,
 * and that an empty level list is refused. Content is judged by file size against a chart of one
 * all-zero level, not by comparing pixels.
 */
using System.Buffers.Binary;
using LevelLab;

namespace LevelLab.Tests;

public sealed class ChartTests
{
    [Fact]
    public void TheChartIsWrittenAsAPictureOfTheChosenSizeWithTheCurvesOnIt()
    {
        string folder = Directory.CreateTempSubdirectory("levellab-chart-").FullName;
        try
        {
            var levels = new List<LevelFigures>();
            for (int i = 0; i < 12; i++)
            {
                // Figures rise with the level and vary with the seed, which gives the bands some
                // width: level 6 with seed 1 takes 300 + 720 + 40 = 1060 frames.
                levels.Add(new LevelFigures($"level{i:00}.json",
                    [.. Enumerable.Range(0, 5).Select(seed => new RunFigures(true, 300 + 120 * i + 40 * seed, i / 4 + seed % 2, i / 3, 3))]));
            }
            string blankPath = Path.Combine(folder, "blank.png");
            DifficultyChart.Write([new LevelFigures("flat.json", [new RunFigures(true, 0, 0, 0, 0)])], blankPath);
            // The "sub" folder does not exist yet, so Write has to create it.
            string path = Path.Combine(folder, "sub", "difficulty.png");

            DifficultyChart.Write(levels, path);

            byte[] png = File.ReadAllBytes(path);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
            // In a PNG the width starts at byte 16 and the height at byte 20, both big-endian,
            // after the signature and the header chunk's length and type.
            Assert.Equal(DifficultyChart.WIDTH, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
            Assert.Equal(DifficultyChart.HEIGHT, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
            // Two curves with their bands compress far worse than axes round nothing.
            Assert.True(png.Length > new FileInfo(blankPath).Length * 1.3, $"{png.Length} B against {new FileInfo(blankPath).Length} B for a flat chart");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ChartingNoLevelsIsRefused()
    {
        Assert.Throws<ArgumentException>(() => DifficultyChart.Write([], Path.Combine(Path.GetTempPath(), "never.png")));
    }
}
