/*
 * Turns command-line arguments into one of six actions on missions and an exit code. Run builds
 * the commands, parses, then invokes the chosen action; each builder method only declares options
 * and registers a lambda, which does its work at invocation. Actions fetch missions through Load
 * or CatalogueSource, hand them to the solver, verifier, generator or encoder, and write results
 * to the output writer. Bad input found inside an action is thrown as UsageException, and Run
 * turns it into one line on the error writer and code 2.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Unbroken.Data;
using Unbroken.Levels.Checking;
using Unbroken.Levels.Generating;
using Unbroken.Platform;
using Unbroken.Solver.Checking;
using Unbroken.Solver.Daily;
using Unbroken.Solver.Generating;
using Unbroken.Solver.Rules;
using Unbroken.Solver.Search;

namespace Unbroken.Levels.Cli;

/// <summary>The command line of the level tool. Exit codes: 0 ok, 1 a mission failed, 2 bad command line.</summary>
internal static class LevelsCommandLine
{
    public const int Ok = 0;
    /// <summary>
    /// Also returned when solve gets no solution and when generate finds no candidate.
    /// </summary>
    public const int Failed = 1;
    public const int BadCommandLine = 2;

    /// <summary>
    /// Parses and runs one command line. The writers are passed in and captured by the commands, so
    /// results and messages go where the caller directs them.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var root = new RootCommand("Unbroken level designer's tool: verify, solve, export and generate missions.");
        // These four option objects are shared: the same instance is added to several commands and
        // later used as the key to read its value, so a command must add the instance that its
        // action reads.
        var file = new Option<FileInfo?>("--file") { Description = "read the missions from this mission text instead of the game's catalogue" };
        var firstNumber = new Option<int?>("--first-number") { Description = "number the missions of --file from this number (for candidates of a later run)" };
        // The default is taken from a fresh SolveSettings, so the tool follows the solver's own
        // budget when that changes.
        var budget = new Option<long>("--budget") { Description = "boards the solver may visit per mission", DefaultValueFactory = _ => new SolveSettings().NodeBudget };
        var cap = new Option<int>("--cap") { Description = "stop counting solutions at this many", DefaultValueFactory = _ => 100 };

        root.Add(VerifyCommand(output, file, firstNumber, budget, cap));
        root.Add(ExportCommand(output, file, firstNumber));
        root.Add(SolveCommand(output, error, file, firstNumber, budget));
        root.Add(GenerateCommand(output, budget));
        root.Add(CodeCommand(output));
        root.Add(DailyCommand(output));

        ParseResult result;
        // Parsing has a try of its own so that an InvalidOperationException thrown later by a
        // running command is not reported as a bad command line.
        try
        {
            result = root.Parse(args);
        }
        catch (InvalidOperationException e)
        {
            error.WriteLine(OneLine(e.Message));
            return BadCommandLine;
        }

        // Stopping here keeps a command with parse errors from being invoked and fixes the exit
        // code at 2. Only the first error is written.
        if (result.Errors.Count > 0)
        {
            error.WriteLine(OneLine(result.Errors[0].Message));
            return BadCommandLine;
        }

        try
        {
            // With the library's default handler off, exceptions from the actions reach the catch
            // blocks below instead of being printed by the library. The returned number is the
            // action's own exit code.
            return result.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
        }
        catch (UsageException e)
        {
            error.WriteLine(OneLine(e.Message));
            return BadCommandLine;
        }
        catch (CatalogueFormatException e)
        {
            error.WriteLine(OneLine(e.Message));
            return BadCommandLine;
        }
        catch (IOException e)
        {
            // A file can pass the Exists test in Load and still fail when it is read, for instance
            // because another process holds it.
            error.WriteLine(OneLine(e.Message));
            return BadCommandLine;
        }
        catch (UnauthorizedAccessException e)
        {
            error.WriteLine(OneLine(e.Message));
            return BadCommandLine;
        }
    }

    /// <summary>
    /// Builds the verify command. Its action verifies and prints the missions one by one, so the
    /// rows already written stay visible if a later mission throws.
    /// </summary>
    private static Command VerifyCommand(TextWriter output, Option<FileInfo?> file, Option<int?> firstNumber, Option<long> budget, Option<int> cap)
    {
        var command = new Command("verify", "Check every mission: catalogue rules, solvability, solution count, redundant special blocks, difficulty.");
        var mission = new Option<int?>("--mission") { Description = "verify only this mission" };
        var from = new Option<int?>("--from") { Description = "first mission to verify" };
        var to = new Option<int?>("--to") { Description = "last mission to verify" };
        var noRunRules = new Option<bool>("--no-run-rules") { Description = "skip the checks tied to a mission's place in its run of ten (size, colours, families)" };
        var noGame = new Option<bool>("--no-game") { Description = "do not draw the solutions through the game itself (catalogue missions only)" };
        command.Add(file);
        command.Add(firstNumber);
        command.Add(mission);
        command.Add(from);
        command.Add(to);
        command.Add(cap);
        command.Add(budget);
        command.Add(noRunRules);
        command.Add(noGame);
        command.SetAction(parse =>
        {
            // The full list is loaded even for a single mission, because Select checks numbers
            // against its range and the summary below compares the two counts.
            IReadOnlyList<Mission> missions = Load(parse, file, firstNumber);
            List<Mission> selected = Select(missions, parse.GetValue(mission), parse.GetValue(from), parse.GetValue(to));
            SolveSettings settings = Settings(parse, budget, cap);
            // GameReplay finds a mission by its number in the game's catalogue, so missions read
            // with --file are not replayed, whether or not --no-game is given.
            bool replayInGame = parse.GetValue(file) == null && !parse.GetValue(noGame);
            var clock = new StopwatchClock();
            int failed = 0;
            output.WriteLine("mission  size   blocks special  result      solutions      nodes    time ms   effort  decisions  score  redundant");
            foreach (Mission m in selected)
            {
                MissionVerdict verdict = MissionVerifier.Verify(m, settings, !parse.GetValue(noRunRules), replayInGame);
                Print(output, verdict);
                if (verdict.Failed)
                {
                    failed++;
                }
            }

            // The summary describes a complete catalogue, so it appears only when nothing was
            // filtered out and the count matches the run table. With --from 2 it is left out; a
            // mission text holding the full number of missions gets it too.
            if (selected.Count == missions.Count && missions.Count == RunTable.MissionCount)
            {
                foreach (string line in CatalogueSummary.Lines(missions))
                {
                    output.WriteLine("~ " + line);
                }
            }

            // The clock counts seconds, hence the factor 1000: 1.25 becomes 1250 ms. The invariant
            // culture keeps the text the same on every machine.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{selected.Count} missions verified, {failed} failed, in {clock.Now * 1000:0} ms"));
            return failed > 0 ? Failed : Ok;
        });
        return command;
    }

    /// <summary>
    /// Builds the export command, which shares Load with verify and solve and so takes the same
    /// --file and --first-number rules.
    /// </summary>
    private static Command ExportCommand(TextWriter output, Option<FileInfo?> file, Option<int?> firstNumber)
    {
        var command = new Command("export", "Write the catalogue as JSON on standard output.");
        command.Add(file);
        command.Add(firstNumber);
        command.SetAction(parse =>
        {
            // The JSON is complete in memory before anything is written, so a damaged mission text
            // leaves the output empty rather than cut short.
            output.Write(CatalogueJson.Write(Load(parse, file, firstNumber)));
            output.WriteLine();
            return Ok;
        });
        return command;
    }

    /// <summary>
    /// Builds the solve command. Coordinates go to the output writer and the reason for a failure
    /// to the error writer, so a script can read the output without filtering it.
    /// </summary>
    private static Command SolveCommand(TextWriter output, TextWriter error, Option<FileInfo?> file, Option<int?> firstNumber, Option<long> budget)
    {
        var command = new Command("solve", "Print one solution of a mission as lines 'row col', start first.");
        var number = new Argument<int>("mission") { Description = "mission number" };
        var all = new Option<bool>("--all") { Description = "print every solution (up to 100), a blank line between them" };
        command.Add(number);
        command.Add(all);
        command.Add(file);
        command.Add(firstNumber);
        command.Add(budget);
        command.SetAction(parse =>
        {
            IReadOnlyList<Mission> missions = Load(parse, file, firstNumber);
            int n = parse.GetValue(number);
            Mission m = FindMission(missions, n);
            bool every = parse.GetValue(all);
            // Without --all a cap of 1 lets the search end at the first solution. Both limits are
            // equal so that each counted solution is also kept for printing.
            SolveReport report = LevelSolver.Solve(m, new SolveSettings { Cap = every ? 100 : 1, KeepSolutions = every ? 100 : 1, NodeBudget = parse.GetValue(budget) });
            if (report.Status != SolveStatus.Solved)
            {
                // Unsolvable is a proven result, while giving up only says that the budget ran out
                // first; both exit with Failed.
                error.WriteLine(report.Status == SolveStatus.Unsolvable
                    ? $"mission {n} has no solution"
                    : $"gave up on mission {n} after {report.Nodes} boards");
                return Failed;
            }

            for (int i = 0; i < report.Solutions.Count; i++)
            {
                // The blank line goes before each solution except the first, so the output does
                // not end with one.
                if (i > 0)
                {
                    output.WriteLine();
                }

                foreach ((int r, int c) in report.Solutions[i])
                {
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{r} {c}"));
                }
            }

            return Ok;
        });
        return command;
    }

    /// <summary>
    /// Builds the generate command. The local function Request turns the parsed options into a
    /// checked GenerateRequest, which both the generator and the text writer receive.
    /// </summary>
    private static Command GenerateCommand(TextWriter output, Option<long> budget)
    {
        var command = new Command("generate", "Propose candidate boards with few solutions, written as mission text with their scores.");
        var rows = new Option<int>("--rows") { Description = "board height (1-6)", Required = true };
        var cols = new Option<int>("--cols") { Description = "board width (1-13)", Required = true };
        var family = new Option<string>("--family") { Description = "special blocks to place, one family or several joined by commas: " + GenerateRequest.FamilyNames, DefaultValueFactory = _ => "plain" };
        var specials = new Option<int>("--specials") { Description = "how many single special blocks to place (besides the one switch, more group and lock a family brings)", DefaultValueFactory = _ => 2 };
        var holes = new Option<int>("--holes") { Description = "empty cells to cut into the board", DefaultValueFactory = _ => 2 };
        var count = new Option<int>("--count") { Description = "candidates to propose", DefaultValueFactory = _ => 5 };
        var maxSolutions = new Option<int>("--max-solutions") { Description = "keep boards with at most this many solutions", DefaultValueFactory = _ => 1 };
        var tries = new Option<int>("--tries") { Description = "random boards to try", DefaultValueFactory = _ => 2000 };
        var seed = new Option<int>("--seed") { Description = "random seed (same seed, same candidates)", DefaultValueFactory = _ => 1 };
        var background = new Option<string>("--background") { Description = "background colour name for the written missions", DefaultValueFactory = _ => "Claret" };
        var colour = new Option<string>("--colour") { Description = "block colour name for the written missions", DefaultValueFactory = _ => "Green" };
        foreach (Option o in new Option[] { rows, cols, family, specials, holes, count, maxSolutions, tries, seed, background, colour, budget })
        {
            command.Add(o);
        }

        command.SetAction(parse =>
        {
            GenerateRequest request;
            // Run has no catch for ArgumentException, so a bad option value is rethrown as
            // UsageException to end in code 2. The generator stays outside this try, so an
            // ArgumentException of its own is not blamed on the user.
            try
            {
                request = Request(parse);
            }
            catch (ArgumentException e)
            {
                throw new UsageException(e.Message);
            }

            List<Candidate> found = Generator.Run(request);
            // The text is written even when no candidate was found; only the exit code tells the
            // two cases apart.
            output.Write(MissionText.Write(found, request));
            return found.Count > 0 ? Ok : Failed;
        });
        return command;

        GenerateRequest Request(ParseResult parse)
        {
            // The node budget is the smaller of --budget and 500,000: 1,000 stays 1,000, while
            // 2,000,000 is cut to 500,000.
            var request = new GenerateRequest
            {
                Rows = parse.GetValue(rows),
                Cols = parse.GetValue(cols),
                Family = GenerateRequest.ParseFamily(parse.GetValue(family) ?? "plain"),
                Specials = parse.GetValue(specials),
                Holes = parse.GetValue(holes),
                Count = parse.GetValue(count),
                MaxSolutions = parse.GetValue(maxSolutions),
                Tries = parse.GetValue(tries),
                Seed = parse.GetValue(seed),
                // A board the solver cannot settle in half a million steps is no candidate:
                // verify must stay quick on the catalogue.
                NodeBudget = Math.Min(parse.GetValue(budget), 500_000),
                Background = parse.GetValue(background) ?? "Claret",
                Colour = parse.GetValue(colour) ?? "Green",
            };
            // Validation happens before the request leaves this function, so its exceptions fall
            // inside the caller's try.
            request.Validate();
            return request;
        }
    }

    /// <summary>
    /// Builds the code command, which encodes either one catalogue mission or a whole mission text.
    /// </summary>
    private static Command CodeCommand(TextWriter output)
    {
        var command = new Command("code", "Print the code of a catalogue mission, or of each mission of a mission text, one line each.");
        // The nullable type with an optional arity makes a missing number null, which the action
        // tells apart from a typed 0.
        var number = new Argument<int?>("mission") { Description = "catalogue mission number (1-80)", Arity = ArgumentArity.ZeroOrOne };
        // This --file is separate from the shared one: it has its own description, and the action
        // reads it directly rather than through Load.
        var file = new Option<FileInfo?>("--file") { Description = "code the missions of this mission text instead" };
        command.Add(number);
        command.Add(file);
        command.SetAction(parse =>
        {
            int? n = parse.GetValue(number);
            FileInfo? path = parse.GetValue(file);
            // The two tests are equal when both inputs are missing or both are given, so exactly
            // one gets past this line.
            if ((n == null) == (path == null))
            {
                throw new UsageException("give either a mission number or --file FILE");
            }

            // The pattern does not match a null path, so the catalogue case passes through.
            if (path is { Exists: false })
            {
                throw new UsageException($"no mission text at '{path.FullName}'");
            }

            // A null path means that the number is present, by the test above, so reading its
            // Value cannot fail here.
            IReadOnlyList<Mission> missions = path == null ? [FindMission(CatalogueSource.FromGame(), n!.Value)] : CatalogueSource.FromText(File.ReadAllText(path.FullName));
            // Codes are collected first and printed afterwards, so one mission that cannot be
            // encoded leaves the output empty instead of half a list.
            var codes = new List<string>(missions.Count);
            foreach (Mission m in missions)
            {
                string? code = Unbroken.Solver.Codes.MissionCode.Encode(m, out string problem);
                if (code == null)
                {
                    throw new UsageException($"mission {m.Number} has no code: {problem}");
                }

                codes.Add(code);
            }

            foreach (string code in codes)
            {
                output.WriteLine(code);
            }

            return Ok;
        });
        return command;
    }

    /// <summary>
    /// Builds the daily command. The date is declared as text and parsed in the action, so a wrong
    /// date gets this tool's own message.
    /// </summary>
    private static Command DailyCommand(TextWriter output)
    {
        var command = new Command("daily", "Print the mission of a day in the export format, with its grade.");
        var date = new Argument<string>("date") { Description = "the day, as YYYY-MM-DD" };
        var solution = new Option<bool>("--solution") { Description = "print a solution instead, as solve does ('row col' per line, start first)" };
        var code = new Option<bool>("--code") { Description = "print the day's mission code instead" };
        command.Add(date);
        command.Add(solution);
        command.Add(code);
        command.SetAction(parse =>
        {
            string text = parse.GetValue(date) ?? string.Empty;
            if (!DailyMission.TryParseDate(text, out DateOnly day))
            {
                // The typed text is quoted back through PrintableText because it may hold
                // characters that should not reach a terminal as they are.
                throw new UsageException($"'{PrintableText.Word(text)}' is not a date written YYYY-MM-DD");
            }

            DailyBoard board = DailyMission.Make(day);
            // --solution is tested first, so it wins when --code is given as well.
            if (parse.GetValue(solution))
            {
                foreach ((int r, int c) in board.Solution)
                {
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{r} {c}"));
                }
            }
            else if (parse.GetValue(code))
            {
                output.WriteLine(Unbroken.Solver.Codes.MissionCode.Encode(board.Mission, out _));
            }
            else
            {
                output.Write(CatalogueJson.Write(board));
                output.WriteLine();
            }

            return Ok;
        });
        return command;
    }

    /// <summary>
    /// Reads and checks the search limits for verify. Keeping as many solutions as are counted is
    /// what allows the verifier to decide redundancy.
    /// </summary>
    private static SolveSettings Settings(ParseResult parse, Option<long> budget, Option<int> cap)
    {
        long b = parse.GetValue(budget);
        int c = parse.GetValue(cap);
        if (b < 1)
        {
            throw new UsageException("--budget must be at least 1");
        }

        if (c < 1 || c > 100_000)
        {
            throw new UsageException("--cap must be between 1 and 100000");
        }

        return new SolveSettings { NodeBudget = b, Cap = c, KeepSolutions = c };
    }

    /// <summary>
    /// Returns the missions a command works on: the game's catalogue without --file, otherwise
    /// those of the text, renumbered on request. Wrong combinations and a missing file throw
    /// UsageException.
    /// </summary>
    private static IReadOnlyList<Mission> Load(ParseResult parse, Option<FileInfo?> file, Option<int?> firstNumber)
    {
        FileInfo? path = parse.GetValue(file);
        int? first = parse.GetValue(firstNumber);
        if (path == null)
        {
            // Catalogue missions keep their numbers, since the game replay looks them up by
            // number.
            if (first != null)
            {
                throw new UsageException("--first-number goes with --file");
            }

            return CatalogueSource.FromGame();
        }

        if (!path.Exists)
        {
            throw new UsageException($"no mission text at '{path.FullName}'");
        }

        IReadOnlyList<Mission> missions = CatalogueSource.FromText(File.ReadAllText(path.FullName));
        if (first is int start)
        {
            if (start < 1)
            {
                throw new UsageException("--first-number must be at least 1");
            }

            var renumbered = new List<Mission>(missions.Count);
            foreach (Mission m in missions)
            {
                // The shift keeps the distance between numbers: with --first-number 81, mission 1
                // becomes 81 and mission 3 becomes 83. The rest of the mission is passed on
                // unchanged.
                renumbered.Add(new Mission(m.Number + start - 1, m.Kinds, m.Colours, m.Modes, m.RowCount, m.ColCount, m.MapColor));
            }

            return renumbered;
        }

        return missions;
    }

    /// <summary>
    /// Picks the missions to verify: one by number, a range, or the whole list when no limit is
    /// given. A range that reaches outside the list is refused rather than trimmed.
    /// </summary>
    private static List<Mission> Select(IReadOnlyList<Mission> missions, int? one, int? from, int? to)
    {
        if (one != null && (from != null || to != null))
        {
            throw new UsageException("give either --mission or --from/--to");
        }

        if (one is int n)
        {
            return [FindMission(missions, n)];
        }

        // The limits come from the first and last entries, so the list must be in ascending order
        // of number. An empty list gives 1 to 0, which fails the range test below, so verify
        // reports a bad command line for it.
        int low = missions.Count > 0 ? missions[0].Number : 1;
        int high = missions.Count > 0 ? missions[^1].Number : 0;
        // A missing end falls back to the list's own: with missions 1 to 80, --from 71 alone
        // selects 71 to 80.
        int a = from ?? low;
        int b = to ?? high;
        if (a < low || b > high || a > b)
        {
            throw new UsageException($"the range {a}-{b} is not within missions {low}-{high}");
        }

        var list = new List<Mission>();
        foreach (Mission m in missions)
        {
            if (m.Number >= a && m.Number <= b)
            {
                list.Add(m);
            }
        }

        return list;
    }

    /// <summary>
    /// Searches by the mission's own number rather than its position, since a renumbered list need
    /// not start at 1. It throws instead of returning null, so callers use the result directly.
    /// </summary>
    private static Mission FindMission(IReadOnlyList<Mission> missions, int n)
    {
        foreach (Mission m in missions)
        {
            if (m.Number == n)
            {
                return m;
            }
        }

        string range = missions.Count > 0 ? $"{missions[0].Number}-{missions[^1].Number}" : "none";
        throw new UsageException($"there is no mission {n} (missions {range})");
    }

    /// <summary>
    /// Writes one table row, then the problems marked "!" and the notes marked "~". The column
    /// widths have to agree with the heading that verify prints.
    /// </summary>
    private static void Print(TextWriter output, MissionVerdict v)
    {
        SolveReport r = v.Report;
        string result = v.Failed ? "FAIL" : "ok";
        // A search that gave up shows "?", because zero solutions found is not proof that there
        // are none.
        string solutions = r.Status == SolveStatus.Solved ? r.CountText : r.Status == SolveStatus.Unsolvable ? "0" : "?";
        // A negative effort on a solved mission is shown as more than the weak solver's budget; on
        // an unsolved one nothing was measured, so the column shows "-".
        string effort = v.WeakEffort < 0 ? (r.Status == SolveStatus.Solved ? ">" + Difficulty.WeakBudget : "-") : v.WeakEffort.ToString(CultureInfo.InvariantCulture);
        // Boards without special blocks are handled first, so they show "-" even when the solution
        // list was incomplete. An undecided result shows "?" and hides blocks already found
        // redundant.
        string redundant = v.Specials == 0 ? "-" : !v.RedundancyKnown ? "?" : v.Redundant.Count == 0 ? "-" : string.Join(' ', v.Redundant);
        // Rows and columns are joined into one string first, so that a size such as 6x13 is padded
        // as a single column.
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{v.Mission.Number,7}  {v.Mission.RowCount + "x" + v.Mission.ColCount,-5} {v.Blocks,7} {v.Specials,7}  {result,-6} {solutions,10} {r.Nodes,10} {v.Elapsed.TotalMilliseconds,10:0.0} {effort,8} {v.Decisions,10} {v.Score,6:0.0}  {redundant}"));
        foreach (string p in v.Problems)
        {
            output.WriteLine("         ! " + p);
        }

        foreach (string n in v.Notes)
        {
            output.WriteLine("         ~ " + n);
        }
    }

    // Whatever the message quotes (a path, a token, an argument) reaches the terminal as
    // printable text on one line.
    private static string OneLine(string message) => PrintableText.Line(message);
}
