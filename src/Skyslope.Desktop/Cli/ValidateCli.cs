/*
 * Binds the validate command line to ValidateCommand.Run, which does the checking and prints to
 * standard output.
 */
using System.CommandLine;

namespace Skyslope.Desktop.Cli;

/// <summary><c>skyslope validate PATH...</c>: checks level files the way the game reads them.</summary>
public static class ValidateCli
{
    public static Command Build()
    {
        var paths = new Argument<string[]>("PATH") { Description = "Level files (or a levels.json list) to check.", Arity = ArgumentArity.OneOrMore };
        var strict = new Option<bool>("--strict") { Description = "Fail (exit 1) on design warnings too, not only on problems of the format." };
        var command = new Command("validate", "Check level files; exit 0 when all are valid (design warnings are printed, file: field: warning: ...), 1 with one line per problem otherwise.");
        command.Arguments.Add(paths);
        command.Options.Add(strict);
        // Run's result becomes the exit code, including 2 for a path that cannot be read. Run
        // throws on a null list, so a missing value is passed as an empty one.
        command.SetAction(result => ValidateCommand.Run(result.GetValue(paths) ?? [], Console.Out, result.GetValue(strict)));
        return command;
    }
}
