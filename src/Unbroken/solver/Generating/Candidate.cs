using Unbroken.Solver.Rules;

namespace Unbroken.Solver.Generating;

/// <summary>A generated board that passed the checks, with what the solver said about it.</summary>
internal sealed record Candidate(Mission Mission, int Solutions, long Effort, int Decisions, double Score);
