namespace TableFlick.Engine.Storage;

/// <summary>How patient the store is. The defaults are the game's; tests shorten them.</summary>
public sealed record SqliteStoreOptions
{
    /// <summary>Tries at opening a busy file before the run gives up on writing it.</summary>
    public int OpenAttempts { get; init; } = 3;

    /// <summary>Called between two busy tries at opening (the try just made), so a test can free the file.</summary>
    public Action<int>? BetweenBusyAttempts { get; init; }

    /// <summary>How long one statement retries a busy file, in whole seconds (the library's unit).</summary>
    public int CommandTimeoutSeconds { get; init; } = 1;

    /// <summary>SQLite's own wait on a busy file within one try.</summary>
    public int BusyTimeoutMs { get; init; } = 250;

    /// <summary>How long closing waits for writes that are still waiting on a busy file.</summary>
    public TimeSpan QuitWait { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Longest pause between two tries at writing a busy or failing file.</summary>
    public TimeSpan LongestRetryPause { get; init; } = TimeSpan.FromSeconds(1);

    public int KeptBackups { get; init; } = 2;

    /// <summary>
    /// The game's own check of what was loaded: what it will have to read as something else, in the
    /// player's words (none: all is well). Without one, numbers that cannot be read are counted.
    /// </summary>
    public Func<ISettingsStore, IReadOnlyList<string>>? ContentCheck { get; init; }

    /// <summary>Told what the opening waits for (a line for the player), and null once it is done.</summary>
    public Action<string?>? Waiting { get; init; }

    /// <summary>Called between two looks at a lock held by a closing copy (the look just made), so a test can act.</summary>
    public Action<int>? BetweenLockPolls { get; init; }
}
