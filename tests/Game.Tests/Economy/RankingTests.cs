/*
 * Checks the shared Ranking table and the cells and widgets that display it. Participants join
 * through Player, a change of points requests a sort, and the sort runs when the world advances a
 * frame, so tests call Frames before they read a new order. Ranking is static, which is why each
 * test clears it before adding players. Widget tests sort the table first and then add the widget
 * to the world, so its rows start from a settled order.
 */
using Platform;
using Platform.UI;
using VTGameplay;

namespace Game.Tests.Economy;

public class RankingTests
{
    /// <summary>
    /// The player joins the world before Init and SetPoints run. Its points affect the order after
    /// the next frame, not on return from here.
    /// </summary>
    private static RankedPlayer Player(EconomyBootWorld world, string name, int points, bool local = false)
    {
        var player = new RankedPlayer();
        world.Add(player, name);
        player.Init(name, local);
        player.SetPoints(points);
        return player;
    }

    /// <summary>
    /// Reads the names in the table's current order without causing a sort, so a stale order stays
    /// visible to the tests.
    /// </summary>
    private static string[] Order() => [.. Ranking.RankedPlayers.Select(p => p.Name)];

    /// <summary>
    /// Gives each label and the icon a child object of its own, while the background sits on the
    /// cell's object. The fields are filled before the cell is attached. A null parent leaves the
    /// cell as a root object.
    /// </summary>
    private static RankingCell Cell(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent);
        var cell = new RankingCell
        {
            m_nameText = new SceneObject("Name", obj.Transform).AddComponent<TextLabel>(),
            m_pointsText = new SceneObject("Points", obj.Transform).AddComponent<TextLabel>(),
            m_positionText = new SceneObject("Position", obj.Transform).AddComponent<TextLabel>(),
            m_icon = new SceneObject("Icon", obj.Transform).AddComponent<Image>(),
            m_background = obj.AddComponent<Image>(),
        };
        obj.AddComponent(cell);
        return cell;
    }

    [Fact]
    public void ParticipantsAreSortedByPointsAtTheEndOfTheFrame()
    {
        using var world = new EconomyBootWorld();
        Ranking.Clear();
        Player(world, "Ten", 10);
        Player(world, "Thirty", 30);
        Player(world, "Twenty", 20);
        // Before the frame the players stand in the order they joined, even though their points
        // are already set.
        Assert.Equal(["Ten", "Thirty", "Twenty"], Order());
        world.Frames(1);
        Assert.Equal(["Thirty", "Twenty", "Ten"], Order());
    }

    [Fact]
    public void EqualPointsPutTheLocalPlayerFirstThenNamesFromLastToFirst()
    {
        using var world = new EconomyBootWorld();
        Ranking.Clear();
        Player(world, "Anna", 5);
        Player(world, "Me", 5, local: true);
        Player(world, "Zoe", 5);
        Player(world, "Top", 9);
        world.Frames(1);
        // The nine points of Top outrank the tie. Among the fives the local player comes first,
        // and the other names run in descending order, Zoe before Anna.
        Assert.Equal(["Top", "Me", "Zoe", "Anna"], Order());
        RankedPlayer anna = Ranking.RankedPlayers[3];
        // A player compared with itself must give 0, as a sort needs a consistent comparison.
        Assert.Equal(0, Ranking.Compare(anna, anna));
    }

    [Fact]
    public void ManyChangesInOneFrameGiveOneSortAndOneNotification()
    {
        using var world = new EconomyBootWorld();
        Ranking.Clear();
        RankedPlayer a = Player(world, "A", 0);
        RankedPlayer b = Player(world, "B", 0);
        // This frame uses up the sort requested during setup, so the listener added below counts
        // just the changes made in the loop.
        world.Frames(1);
        int told = 0;
        void Listen() => told++;
        Ranking.RankingChanged += Listen;
        try
        {
            // A receives the even numbers, 90 in total, and B the odd ones, 100 in total, so B
            // ends up ahead of A.
            for (int i = 0; i < 20; i++)
            {
                (i % 2 == 0 ? a : b).AddPoints(i);
            }
            world.Frames(1);
            Assert.Equal(1, told);
            // Frames without a change must not notify again.
            world.Frames(3);
            Assert.Equal(1, told);
        }
        finally
        {
            Ranking.RankingChanged -= Listen;
        }
        Assert.Equal(["B", "A"], Order());
    }

    [Fact]
    public void ADestroyedParticipantLeavesAtOnceWithoutAReSort()
    {
        using var world = new EconomyBootWorld();
        Ranking.Clear();
        RankedPlayer low = Player(world, "Low", 1);
        RankedPlayer mid = Player(world, "Mid", 5);
        Player(world, "High", 9);
        world.Frames(1);
        // Changed without asking for a sort, so the stale order stays visible.
        low.m_points = 100;
        SceneObject.Destroy(mid.SceneObject);
        world.Frames(1);
        // High with 9 still stands above Low with 100, because removing Mid closes the gap without
        // sorting.
        Assert.Equal(["High", "Low"], Order());
        // Adding zero changes no points but still requests a sort, which finally moves Low to the
        // top.
        low.AddPoints(0);
        world.Frames(1);
        Assert.Equal(["Low", "High"], Order());
    }

    [Fact]
    public void ACellShowsPositionPointsAndPodiumColours()
    {
        using var world = new EconomyBootWorld();
        Ranking.Clear();
        RankedPlayer me = Player(world, "Me", 120, local: true);
        RankingCell cell = Cell("Cell");
        cell.m_fontSizeChangePerPosition = 2;
        cell.m_colorLocalPlayerDifferent = true;
        world.Add(cell.SceneObject);

        // Positions are zero-based while the label counts from one, so 0 shows as 1. The local
        // player's separate colouring makes the background and name gray, and the icon keeps the
        // first-place yellow.
        cell.Init(me, 0);
        Assert.Equal("1", cell.m_positionText!.Text);
        Assert.Equal("120pts", cell.m_pointsText!.Text);
        Assert.Equal("Me", cell.m_nameText!.Text);
        Assert.Equal(Color.Yellow, cell.m_icon!.Color);
        Assert.Equal(Color.Gray, cell.m_background!.Color);
        Assert.Equal(Color.Gray, cell.m_nameText.Color);

        RankedPlayer other = Player(world, "Other", 3);
        // Position 3 is past the coloured places, so the icon is black. The text shrinks by
        // position times the step, 3 * 2 = 6. Position 2 still gets its own colour, magenta.
        cell.Init(other, 3);
        Assert.Equal("4", cell.m_positionText.Text);
        Assert.Equal(Color.Black, cell.m_icon.Color);
        Assert.Equal(Color.Black, cell.m_background.Color);
        Assert.Equal(cell.m_nameText.FontSize - 6, cell.m_nameText.BestFitMaxSize);
        cell.Init(other, 2);
        Assert.Equal(Color.Magenta, cell.m_icon.Color);
    }

    [Fact]
    public void ACellThatPreparesItsTextsShowsEveryPointOfItsRangeAndItsPositionsWithoutMakingText()
    {
        using var world = new EconomyBootWorld();
        Ranking.Clear();
        RankedPlayer me = Player(world, "Me", 0, local: true);
        RankingCell cell = Cell("Cell");
        cell.m_pointsFormat = "{0}%";
        // The prepared range includes both ends, 0 to 100, so there are 101 texts. It is set
        // before the cell joins the world.
        cell.m_preparedPoints = 100;
        world.Add(cell.SceneObject);

        // The array is created before the first reading of the allocation counter, so it does not
        // count against the cell.
        var shown = new string[101];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int points = 0; points <= 100; points++)
        {
            // Writing the field directly skips the sort request, which keeps the measured loop to
            // the cell's own work.
            me.m_points = points;
            cell.Init(me, points % 10);
            shown[points] = cell.m_pointsText!.Text;
        }
        // The second reading comes before the assertions, since the text and sequences they build
        // allocate memory themselves.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(Enumerable.Range(0, 101).Select(p => $"{p}%"), shown);
        // The last round used position 100 % 10 = 0, shown as 1.
        Assert.Equal("1", cell.m_positionText!.Text);
    }

    [Fact]
    public void ARealTimeWidgetAddsTheLocalPlayerBelowItsRows()
    {
        using var world = new EconomyBootWorld();
        Ranking.Clear();
        // Points fall by ten from 100, so Me has 70 and stands fourth, one place below the three
        // rows.
        string[] names = ["P1", "P2", "P3", "Me", "P5"];
        for (int i = 0; i < names.Length; i++)
        {
            Player(world, names[i], 100 - i * 10, local: names[i] == "Me");
        }
        world.Frames(1);
        var root = new SceneObject("Table");
        RankingCell[] rows = [Cell("Row0", root.Transform), Cell("Row1", root.Transform), Cell("Row2", root.Transform)];
        RankingCell extra = Cell("Extra", root.Transform);
        root.AddComponent(new RealTimeRankingWidget { m_elements = rows, m_extraElement = extra });
        world.Add(root);

        // No frame has run since the widget was added, so joining the world is enough to fill the
        // rows.
        Assert.Equal(["P1", "P2", "P3"], rows.Select(r => r.m_nameText!.Text));
        Assert.True(extra.SceneObject.ActiveSelf);
        Assert.Equal("Me", extra.m_nameText!.Text);
        Assert.Equal("4", extra.m_positionText!.Text);

        // Me rises from 70 to 170 and takes the first row. The extra row is hidden, because the
        // local player is now among the regular ones.
        Ranking.RankedPlayers.Single(p => p.Name == "Me").AddPoints(100);
        world.Frames(1);
        Assert.Equal("Me", rows[0].m_nameText!.Text);
        Assert.False(extra.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ARealTimeWidgetRowKeepsUpWithItsPlayersPointsAndNameWhileItsPlaceStays()
    {
        using var world = new EconomyBootWorld();
        Ranking.Clear();
        RankedPlayer leader = Player(world, "Leader", 50);
        Player(world, "Second", 10);
        world.Frames(1);
        var root = new SceneObject("Table");
        RankingCell[] rows = [Cell("Row0", root.Transform), Cell("Row1", root.Transform)];
        root.AddComponent(new RealTimeRankingWidget { m_elements = rows });
        world.Add(root);

        // Each change re-sorts the table into the same order: only the leader's row has anything new.
        leader.AddPoints(7);
        world.Frames(1);
        Assert.Equal(["57pts", "10pts"], rows.Select(r => r.m_pointsText!.Text));
        leader.ChangeName("Renamed");
        // Adding zero requests a sort, so the next frame has an update that carries the new name
        // to the row although the place and points stay the same.
        leader.AddPoints(0);
        world.Frames(1);
        Assert.Equal(["Renamed", "Second"], rows.Select(r => r.m_nameText!.Text));
        Assert.Equal(["1", "2"], rows.Select(r => r.m_positionText!.Text));
    }

    [Fact]
    public void ARealTimeWidgetHidesRowsBeyondTheParticipants()
    {
        using var world = new EconomyBootWorld();
        Ranking.Clear();
        Player(world, "A", 2);
        Player(world, "B", 1);
        world.Frames(1);
        var root = new SceneObject("Table");
        RankingCell[] rows = [.. Enumerable.Range(0, 5).Select(i => Cell("Row" + i, root.Transform))];
        root.AddComponent(new RealTimeRankingWidget { m_elements = rows });
        world.Add(root);
        // Two players fill two of the five rows, and the remaining three are deactivated rather
        // than left blank.
        Assert.Equal([true, true, false, false, false], rows.Select(r => r.SceneObject.ActiveSelf));
        // With the widget gone, C causes another sort and notification. Nothing is asserted
        // afterwards: the test passes if that frame raises no exception.
        SceneObject.Destroy(root);
        world.Frames(1);
        Player(world, "C", 3);
        world.Frames(1);
    }

    [Fact]
    public void AStaticTableIsBuiltOnceInTheOrderOfItsFirstFrame()
    {
        using var world = new EconomyBootWorld();
        Ranking.Clear();
        Player(world, "A", 1);
        Player(world, "B", 2);
        world.Frames(1);
        RankingCell model = Cell("Model");
        var layoutObject = new SceneObject("Layout");
        VerticalLayoutGroup layout = layoutObject.AddComponent<VerticalLayoutGroup>();
        layoutObject.AddComponent(new RankingWidget { m_cellModel = model, m_layout = layout });
        world.Add(layoutObject);
        // The table is built during this first frame, with one cell under the layout per
        // participant, made from the model.
        world.Frames(1);
        RankingCell[] built = layoutObject.GetComponentsInChildren<RankingCell>();
        Assert.Equal(["B", "A"], built.Select(c => c.m_nameText!.Text));
        Assert.Equal(["1", "2"], built.Select(c => c.m_positionText!.Text));
        // C would lead with 3 points, but a static table neither adds a cell nor reorders after it
        // is built.
        Player(world, "C", 3);
        world.Frames(2);
        Assert.Equal(2, layoutObject.GetComponentsInChildren<RankingCell>().Length);
    }
}
