namespace Ragline.Hosting;

/// <summary>Everything the command line decided for one run.</summary>
public sealed record RunOptions
{
    public string? DataDir { get; init; }
    public ulong? Seed { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool Dev { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>Time the window's frames and the arena's background alone (--frame-stats).</summary>
    public bool FrameStats { get; init; }
    public string? Script { get; init; }
    /// <summary>The measurement asked for with --bench (null when none).</summary>
    public string? Bench { get; init; }
    public string? Lab { get; init; }
    public int Seeds { get; init; } = 6;
    public int? StoreWriter { get; init; }
    /// <summary>Development check: open the sound device, say whether there is one, and exit.</summary>
    public bool SoundCheck { get; init; }
    /// <summary>KEY=VALUE pairs written to the store before the run (--dev).</summary>
    public string[] Set { get; init; } = Array.Empty<string>();
    /// <summary>A stored key to print instead of running (--dev).</summary>
    public string? Get { get; init; }
    /// <summary>Headless quick-play levels (--match), how many (--matches) and at which stored level (--level).</summary>
    public bool Match { get; init; }
    public int Matches { get; init; } = 1;
    public int? Level { get; init; }
    /// <summary>Headless load runs: levels back to back (--soak N), random input for SECONDS of frames (--fuzz).</summary>
    public int? Soak { get; init; }
    public int? Fuzz { get; init; }
    /// <summary>The opponents' difficulty written to the store before the run (--difficulty).</summary>
    public string? Difficulty { get; init; }
    /// <summary>Where a headless match writes its replay (--record) and the replay to play (--replay).</summary>
    public string? Record { get; init; }
    public string? Replay { get; init; }
    /// <summary>Who plays the player's slot of a headless match (--player): "brain" (null) or "simple".</summary>
    public string? Player { get; init; }
    /// <summary>Online versus: the port hosted on (--host), the address joined (--join), the people to start with
    /// (--seats), whether a headless host plays a seat (--play-seat), the seat's name (--name).</summary>
    public int? Host { get; init; }
    public string? Join { get; init; }
    public int? Seats { get; init; }
    public bool PlaySeat { get; init; }
    public string? Name { get; init; }
    /// <summary>--bench net: loss per hop and one-way delay per hop; --paced: a headless peer keeps 60 frames a second.</summary>
    public double? Loss { get; init; }
    public int? Delay { get; init; }
    public bool Paced { get; init; }
    /// <summary>--dev --stray-frame N: this peer alone pushes a fighter at frame N (a check of the desync alarm).</summary>
    public int? StrayFrame { get; init; }
    /// <summary>--dev --claim-version V: this game tells online peers it is version V (a check of the refusal).</summary>
    public string? ClaimVersion { get; init; }
    /// <summary>--dev --end-frame N: an online match this window hosts stops at lockstep frame N (short scripted runs).</summary>
    public int? EndFrame { get; init; }
    public bool Online => Host != null || Join != null;
    /// <summary>Print the start-up phases once the first frame is drawn (--startup-stats).</summary>
    public bool StartupStats { get; init; }
    /// <summary>The content folder checked at start (null: the one next to the program; tests give a broken copy).</summary>
    public string? ContentDir { get; init; }

    /// <summary>Headless and measurement runs never touch the player's save unless a data dir is given.</summary>
    public bool UsesTempDataDir => DataDir == null && Get == null && (Headless || Bench != null || Soak != null || Fuzz != null);

    /// <summary>Headless runs repeat by default; a window run without --seed is seeded from the clock.</summary>
    public ulong EffectiveSeed => Seed ?? (Headless || Bench != null ? 1UL : (ulong)DateTime.UtcNow.Ticks);
}
