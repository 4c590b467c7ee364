namespace Inkshield.Commands;

/// <summary>One verb of the command line.</summary>
public interface ICommand
{
    string Name { get; }

    /// <summary>One line for the overview.</summary>
    string Summary { get; }

    /// <summary>The full text <c>--help</c> prints.</summary>
    string Usage { get; }

    /// <summary>Runs with the arguments after the verb; returns the exit code.</summary>
    int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr);
}
