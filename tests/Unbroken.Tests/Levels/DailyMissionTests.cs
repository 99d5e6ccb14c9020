/*
 * Checks the boards that DailyMission.Make gives for chosen dates: their pinned codes and grades,
 * their validity, repeatability, weekly rise in difficulty and change of block families. The dates
 * come from three static fields, which MakeAll merges and turns into boards in parallel the first
 * time the lazy Boards is read; after that the tests look boards up by date. The second class
 * takes the same boards through YearBoards and replays each with its stored solution in the game.
 * A test that needs another date must first add it to one of the date fields, or the lookup
 * throws.
 */
using System.Collections.Concurrent;
using Unbroken.Solver.Checking;
using Unbroken.Solver.Codes;
using Unbroken.Solver.Daily;
using Unbroken.Solver.Rules;
using Unbroken.Solver.Search;

namespace Unbroken.Tests.Levels;

public class DailyMissionTests
{
    // Two dozen days spread over a year, every weekday among them (15 days apart is a weekday later each time).
    private static readonly DateOnly[] Year = BuildYear();

    /// <summary>
    /// MakeAll adds this date and the six after it, so the turnover test has one unbroken week to
    /// walk through.
    /// </summary>
    private static readonly DateOnly Monday = new(2027, 3, 1);

    /// <summary>
    /// The dates of the pinned table below. They are repeated here because that test reads Boards,
    /// which holds only dates that MakeAll was given.
    /// </summary>
    private static readonly DateOnly[] Pinned = [new(2027, 1, 4), new(2027, 1, 9), new(2027, 3, 20), new(2028, 2, 29)];

    /// <summary>
    /// Lazy runs MakeAll once even when several test threads ask together; the others wait for the
    /// one result. Building it on first use also means that Year, Monday and Pinned are already
    /// set.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<DateOnly, DailyBoard>> Boards = new(MakeAll);

    /// <summary>The days of the year the tests try, made once for every test that needs them.</summary>
    internal static IEnumerable<DailyBoard> YearBoards()
    {
        foreach (DateOnly date in Year)
        {
            yield return Boards.Value[date];
        }
    }

    /// <summary>
    /// Days and their boards, pinned: a change that alters them changes what players were given
    /// on those days, so it must be made on purpose, with this table.
    /// </summary>
    [Theory]
    [InlineData("2027-01-04", "AYu2YZi1pM7tbp8ZFDIs", 5.2)]
    [InlineData("2027-01-09", "ATwBVaSWPmLz1hjGBkkwsRNaUImbcguYfEOT", 19.4)]
    [InlineData("2027-03-20", "ATWyH5y1Cu2OGYeY5PS1EngZc8-73QpqrKxfNuKgEz9ag3E", 23.3)]
    [InlineData("2028-02-29", "AS4l2EJyGWODVtTXwNia5ufg", 9.3)]
    public void PinnedDaysKeepTheirBoards(string day, string code, double grade)
    {
        Assert.True(DailyMission.TryParseDate(day, out DateOnly date));

        DailyBoard board = Boards.Value[date];

        string? actual = MissionCode.Encode(board.Mission, out _);
        // The grade is compared exactly, with no tolerance, so it must be the very double that the
        // literal in the table stands for.
        Assert.True(actual == code && board.Grade == grade, $"{day} is now {actual} graded {board.Grade}");
    }

    [Fact]
    public void EveryDayOfTheYearIsSolvedBrandNewAndUsesASpecialFamily()
    {
        var codes = new HashSet<string>();
        foreach (DateOnly date in Year)
        {
            DailyBoard board = Boards.Value[date];
            Mission m = board.Mission;
            Assert.Empty(MissionChecks.Check(m, catalogueRules: false));
            Assert.False(Families(m).IsNone, $"{date} has no special block");
            SolveReport report = LevelSolver.Solve(m, new SolveSettings { Cap = 1, KeepSolutions = 1, CheckStepBack = true });
            Assert.True(report.Status == SolveStatus.Solved, $"{date}: {report.Status}");
            Assert.Null(report.StepBackFault);
            string? code = MissionCode.Encode(m, out string problem);
            Assert.True(code != null, problem);
            // Add returns false for a code already in the set, which is how two dates sharing a
            // board are caught.
            Assert.True(codes.Add(code), $"{date} repeats an earlier day's board");
        }
    }

    [Fact]
    public void ADayIsTheSameBoardEveryTime()
    {
        // The first, seventh and last of the 24 dates: 4 January, 4 April and 15 December 2027.
        DateOnly[] some = [Year[0], Year[6], Year[^1]];
        string?[] again = new string?[some.Length];
        // These boards are made anew rather than read from Boards, and at the same time, so state
        // shared between calls to Make could show up as a difference. Each index writes its own
        // slot, so the array needs no lock.
        Parallel.For(0, some.Length, i => again[i] = MissionCode.Encode(DailyMission.Make(some[i]).Mission, out _));
        for (int i = 0; i < some.Length; i++)
        {
            Assert.Equal(MissionCode.Encode(Boards.Value[some[i]].Mission, out _), again[i]);
        }
    }

    [Fact]
    public void TheWeekGrowsHarderAndTheFamiliesTurnOver()
    {
        var grades = new List<double>[7];
        for (int d = 0; d < 7; d++)
        {
            grades[d] = [];
        }

        foreach (DateOnly date in Year)
        {
            // DayOfWeek counts from Sunday as 0. Adding 6 modulo 7 puts Monday (1) at 0 and Sunday
            // (0) at 6, the order in which the grades must rise.
            grades[((int)date.DayOfWeek + 6) % 7].Add(Boards.Value[date].Grade);
        }

        double previous = double.MinValue;
        for (int d = 0; d < 7; d++)
        {
            grades[d].Sort();
            // With 24 dates, Monday to Wednesday have four grades and the other weekdays three.
            // Index Count / 2 is the middle of three, and the upper of the two middle values of
            // four.
            double median = grades[d][grades[d].Count / 2];
            Assert.True(median > previous, $"weekday {d + 1} (Monday 1) has median grade {median}, the day before {previous}");
            previous = median;
        }

        // Day after day in one week, never the same families twice running.
        Family yesterday = Families(Boards.Value[Monday].Mission);
        for (int i = 1; i < 7; i++)
        {
            Family today = Families(Boards.Value[Monday.AddDays(i)].Mission);
            // The whole sets of families are compared, so two neighbouring days may share a family
            // as long as their sets differ.
            Assert.NotEqual(yesterday, today);
            yesterday = today;
        }
    }

    [Fact]
    public void TheDaysRandomNumbersAreSplitMix64()
    {
        // The published first outputs of SplitMix64 from seed 0.
        var random = new SplitMixRandom(0);

        Assert.Equal(0xE220A8397B1DCDAFUL, random.NextUInt64());
        Assert.Equal(0x6E789E6AA1B965F4UL, random.NextUInt64());
        Assert.Equal(0x06C45D188009454FUL, random.NextUInt64());
    }

    [Theory]
    [InlineData("2027-01-04", true)]
    [InlineData("2028-02-29", true)]
    [InlineData("2027-02-29", false)]
    [InlineData("2027-1-4", false)]
    [InlineData("04/01/2027", false)]
    [InlineData("2027-01-04T00:00", false)]
    [InlineData("", false)]
    public void DatesAreReadOnlyAsYearMonthDay(string text, bool valid)
    {
        // 2027-02-29 fails because 2027 is no leap year, while 2028-02-29 passes; 2027-1-4 fails
        // for want of leading zeros.
        Assert.Equal(valid, DailyMission.TryParseDate(text, out _));
    }

    private static Family Families(Mission m)
    {
        Family f = Family.None;
        for (int r = 1; r <= 6; r++)
        {
            for (int c = 1; c <= 13; c++)
            {
                // Family values are flags, so OR gathers every family on the board into one value.
                // Rows and columns count from 1.
                f |= MissionChecks.FamilyOf(m.Kinds[r, c]);
            }
        }

        return f;
    }

    private static DateOnly[] BuildYear()
    {
        var days = new DateOnly[24];
        for (int i = 0; i < days.Length; i++)
        {
            // Fifteen days are two weeks and a day, so each date falls one weekday after the one
            // before.
            days[i] = new DateOnly(2027, 1, 4).AddDays(i * 15);
        }

        return days;
    }

    private static IReadOnlyDictionary<DateOnly, DailyBoard> MakeAll()
    {
        var boards = new ConcurrentDictionary<DateOnly, DailyBoard>();
        // The set drops dates that the sources share: 4 January, 5 March and 20 March 2027 each
        // occur twice, so 24 + 4 + 7 dates leave 32 boards to make.
        var dates = new HashSet<DateOnly>(Year);
        dates.UnionWith(Pinned);
        for (int i = 0; i < 7; i++)
        {
            dates.Add(Monday.AddDays(i));
        }

        // The loop body runs on several threads that write to one map, which is why it is a
        // ConcurrentDictionary.
        Parallel.ForEach(dates, date => boards[date] = DailyMission.Make(date));
        return boards;
    }
}

/// <summary>The day's boards drawn through the game itself, whose rules are written apart from the solver's.</summary>
public class DailyMissionGameTests
{
    [Fact]
    public void TheGamePassesEveryDayOfTheYearWithTheSolversStroke()
    {
        foreach (DailyBoard board in DailyMissionTests.YearBoards())
        {
            string? failed = Unbroken.Levels.Checking.GameReplay.Replay(board.Mission, board.Solution);
            Assert.True(failed == null, $"{board.Date}: {failed}");
        }
    }
}
