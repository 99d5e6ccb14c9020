using BenchmarkDotNet.Attributes;
using Unbroken.Solver.Rules;
using Unbroken.Solver.Search;

namespace Unbroken.Benchmarks;

/// <summary>
/// The hint's answer time, which must stay within 100 ms on every mission from any stroke a player
/// can draw. Strokes are sampled on all 80 missions (random steps forward with steps back, of every
/// length, stuck ones included, the board with no stroke, and every wrong turn off a passing stroke
/// followed on until stuck); the costliest of them are measured one by one, and all of them in
/// one run for the mean. Each answer does what the hint's worker does:
/// build the board from the catalogue and search from the stroke.
/// </summary>
[MemoryDiagnoser]
public class HintBenchmarks
{
    private const int StrokesPerMission = 60;
    private const int Slowest = 6;

    internal static readonly Lazy<HintCase[]> Samples = new(Sample);

    [ParamsSource(nameof(SlowestCases))]
    public HintCase Case { get; set; } = null!;

    /// <summary>
    /// The costliest sampled answers, costliest first: by boards visited, which is what an
    /// answer's time goes on and, unlike a timing, the same in every process BenchmarkDotNet runs.
    /// </summary>
    public static IEnumerable<HintCase> SlowestCases()
    {
        var all = (HintCase[])Samples.Value.Clone();
        Array.Sort(all, (a, b) => b.Nodes.CompareTo(a.Nodes));
        return all.Take(Slowest).ToArray();
    }

    [Benchmark]
    public int Answer() => (int)Case.Answer();

    private static HintCase[] Sample()
    {
        var cases = new List<HintCase>();
        for (int mission = 1; mission <= 80; mission++)
        {
            var m = Mission.FromCatalogue(mission);
            var board = new Board(m);
            var random = new Random(mission);
            cases.Add(new HintCase(m, [], 0));
            for (int i = 0; i < StrokesPerMission; i++)
            {
                cases.Add(new HintCase(m, RandomStroke(board, random, random.Next(1, board.BlockList.Length + 1)), cases.Count));
            }

            // The strokes that cost the most: along a passing stroke, every wrong turn at every
            // block, then on at random until stuck, so the search must go back a long way.
            int[] way = new StrokeSearch(board, new SolveSettings { Cap = 1, KeepSolutions = 1 }).Continue(Play.Begin(board)) ?? [];
            PlayState s = Play.Begin(board);
            for (int k = 1; k < way.Length; k++)
            {
                for (UInt128 wrong = Play.Moves(board, s) & ~Cells.Bit(way[k]); wrong != UInt128.Zero; wrong &= wrong - UInt128.One)
                {
                    int[] prefix = way.AsSpan(0, k).ToArray();
                    cases.Add(new HintCase(m, WanderOn(board, random, prefix, Cells.First(wrong)), cases.Count));
                }

                Play.Forward(board, ref s, way[k]);
            }
        }

        return [.. cases];
    }

    private static int[] WanderOn(Board board, Random random, int[] prefix, int off)
    {
        PlayState s = Play.Begin(board);
        for (int i = 1; i < prefix.Length; i++)
        {
            Play.Forward(board, ref s, prefix[i]);
        }

        var stroke = new List<int>(prefix) { off };
        Play.Forward(board, ref s, off);
        for (UInt128 moves = Play.Moves(board, s); moves != UInt128.Zero && !s.IsComplete; moves = Play.Moves(board, s))
        {
            int pick = random.Next(Cells.PopCount(moves));
            UInt128 m = moves;
            for (; pick > 0; pick--)
            {
                m &= m - UInt128.One;
            }

            int cell = Cells.First(m);
            Play.Forward(board, ref s, cell);
            stroke.Add(cell);
        }

        return [.. stroke];
    }

    // Steps forward at random with a step back one time in five (and whenever stuck, until it has
    // gone back some way): the strokes a wandering player leaves on the board.
    private static int[] RandomStroke(Board board, Random random, int steps)
    {
        PlayState s = Play.Begin(board);
        var stroke = new List<int> { board.Start };
        for (int i = 0; i < steps && !s.IsComplete; i++)
        {
            UInt128 moves = Play.Moves(board, s);
            int back = Play.BackTarget(board, s);
            if (moves == UInt128.Zero || (back != Board.NoCell && random.Next(5) == 0))
            {
                if (back == Board.NoCell || moves == UInt128.Zero)
                {
                    break;
                }

                Play.Back(board, ref s, back);
                stroke.RemoveAt(stroke.Count - 1);
                continue;
            }

            int pick = random.Next(Cells.PopCount(moves));
            for (UInt128 m = moves; m != UInt128.Zero; m &= m - UInt128.One)
            {
                if (pick-- == 0)
                {
                    int cell = Cells.First(m);
                    Play.Forward(board, ref s, cell);
                    stroke.Add(cell);
                    break;
                }
            }
        }

        return [.. stroke];
    }

    /// <summary>Every sampled answer once: the mean answer is this over the sample count.</summary>
    [MemoryDiagnoser]
    public class AllSamples
    {
        [GlobalSetup]
        public void Setup() => Console.WriteLine($"// hint samples: {Samples.Value.Length}");

        [Benchmark]
        public int EverySampledStroke()
        {
            int ready = 0;
            foreach (HintCase c in Samples.Value)
            {
                if (c.Answer() == HintStatus.Ready)
                {
                    ready++;
                }
            }

            return ready;
        }
    }

    /// <summary>One sampled board: a mission and the stroke on it (empty for no stroke).</summary>
    public sealed class HintCase
    {
        private readonly Mission _mission;
        private readonly int[] _stroke;
        private readonly int _sample;
        private readonly PlayState _live;
        private long? _nodes;

        internal HintCase(Mission mission, int[] stroke, int sample)
        {
            _mission = mission;
            _stroke = stroke;
            _sample = sample;
            var board = new Board(mission);
            _live = Play.Begin(board);
            for (int i = 1; i < stroke.Length; i++)
            {
                Play.Forward(board, ref _live, stroke[i]);
            }
        }

        /// <summary>Boards the answer visits.</summary>
        internal long Nodes => _nodes ??= HintSearch.Find(new Board(_mission), _live, _stroke).Nodes;

        internal HintStatus Answer() => HintSearch.Find(new Board(_mission), _live, _stroke).Status;

        public override string ToString() => $"m{_mission.Number} #{_sample} len {_stroke.Length} nodes {Nodes}";
    }
}
