namespace Brassmoor.Desktop;

/// <summary>
/// Where the developer log goes on the terminal. A verbose run shows every line; otherwise only the
/// warnings and errors of start-up get through (the game switches its log off once it is up).
/// </summary>
internal sealed class LogOutput(TextWriter output, bool verbose) : TextWriter
{
    public override System.Text.Encoding Encoding => output.Encoding;

    public override void WriteLine(string? value)
    {
        if (verbose || value is not null && (value.StartsWith("Warning: ", StringComparison.Ordinal) || value.StartsWith("Error: ", StringComparison.Ordinal)))
            output.WriteLine(value);
    }

    public override void Write(char value) { if (verbose) output.Write(value); }

    public override void Flush() => output.Flush();
}
