/*
 * Passes arguments and console writers to LevelsCommandLine.Run and returns its result as exit
 * code.
 */
using Unbroken.Levels.Cli;

namespace Unbroken.Levels;

internal static class Program
{
    private static int Main(string[] args) => LevelsCommandLine.Run(args, Console.Out, Console.Error);
}
