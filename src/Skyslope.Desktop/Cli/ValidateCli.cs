/*
 * Defines the validate command, which gathers one or more paths and leaves the checking and
 * reporting to ValidateCommand.Run, writing to standard output.
 */
using System.CommandLine;
using Skyslope.Game;

namespace Skyslope.Desktop.Cli;

/// <summary><c>skyslope validate PATH...</c>: checks level files the way the game reads them.</summary>
public static class ValidateCli
{
    public static Command Build()
    {
        var paths = new Argument<string[]>("PATH") { Description = "Level files (or a levels.json list) to check.", Arity = ArgumentArity.OneOrMore };
        var command = new Command("validate", "Check level files; exit 0 when all are valid, 1 with one line per problem otherwise.");
        command.Arguments.Add(paths);
        // The empty array only satisfies the nullable result; the arity already demands a path.
        command.SetAction(result => ValidateCommand.Run(result.GetValue(paths) ?? [], Console.Out));
        return command;
    }
}
