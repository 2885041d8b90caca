namespace CardBattler.TestSupport;

/// <summary>
/// Keeps every error the game logs while it is watched. A run that logged an error nobody said to
/// expect has gone wrong even when everything it checked came out right, so the rig fails it.
/// </summary>
public sealed class LoggedErrors : IDisposable
{
    readonly List<string> seen = new();
    readonly List<string> expected = new();
    int taken;
    bool watching;

    public LoggedErrors()
    {
        Log.Written += Keep;
        watching = true;
    }

    /// <summary>Every error logged so far, in order.</summary>
    public IReadOnlyList<string> All => seen;

    /// <summary>The errors that no <see cref="Expect"/> covers.</summary>
    public IEnumerable<string> Unexpected => seen.Where(e => !IsExpected(e));

    bool IsExpected(string error) => expected.Any(x => error.Contains(x, StringComparison.Ordinal));

    /// <summary>Errors that contain <paramref name="fragment"/> are part of what is being tried.</summary>
    public void Expect(string fragment) => expected.Add(fragment);

    /// <summary>The unexpected errors logged since the last call, for a caller that reports them itself.</summary>
    public List<string> TakeUnexpected()
    {
        var fresh = seen.Skip(taken).Where(e => !IsExpected(e)).ToList();
        taken = seen.Count;
        return fresh;
    }

    /// <summary>Throws when an error was logged that nothing expected (and nobody took).</summary>
    public void ThrowIfUnexpected()
    {
        var unexpected = seen.Skip(taken).Where(e => !IsExpected(e)).ToList();
        if (unexpected.Count > 0)
            throw new UnexpectedErrorsException(unexpected);
    }

    void Keep(LogEntry e)
    {
        if (e.Level == LogLevel.Error) seen.Add(e.Text);
    }

    public void Dispose()
    {
        if (!watching) return;
        watching = false;
        Log.Written -= Keep;
    }
}

public sealed class UnexpectedErrorsException : Exception
{
    public UnexpectedErrorsException(IReadOnlyList<string> errors)
        : base($"the game logged {errors.Count} error(s) it was not expected to:\n  " + string.Join("\n  ", errors.Take(10))) { }
}
