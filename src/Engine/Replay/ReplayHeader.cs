namespace Engine.Replay;

/// <summary>What fixes a run besides its input: the build, the seed, the screen, the command line that shaped it and the progress it started from.</summary>
public sealed class ReplayHeader
{
    public string gameVersion = "";
    public int seed;
    /// <summary>The game area in pixels when the run began (later changes are in the frames).</summary>
    public int screenWidth, screenHeight;
    /// <summary>The options of the run that change what is played (the bot and its levels, the ads), as on the command line.</summary>
    public string[] arguments = [];
    /// <summary>The settings file's text when the run began; empty when there was none.</summary>
    public string settings = "";

    internal void Write(ByteWriter w)
    {
        w.WriteBytes(ReplayFile.Magic);
        w.WriteVarint(ReplayFile.FormatVersion);
        w.WriteString(gameVersion);
        w.WriteSigned(seed);
        w.WriteVarint((ulong)screenWidth);
        w.WriteVarint((ulong)screenHeight);
        w.WriteVarint((ulong)arguments.Length);
        foreach (string a in arguments) w.WriteString(a);
        w.WriteString(settings);
    }

    /// <summary>Reads the header after the magic and the format version.</summary>
    internal static ReplayHeader Read(ByteReader r)
    {
        var h = new ReplayHeader
        {
            gameVersion = r.ReadString("the game version"),
            seed = r.ReadInt("the seed", int.MinValue, int.MaxValue),
            screenWidth = ReadSide(r),
            screenHeight = ReadSide(r),
        };
        int count = r.ReadCount(1, "options");
        var arguments = new string[count];
        for (int i = 0; i < count; i++) arguments[i] = r.ReadString("an option");
        h.arguments = arguments;
        h.settings = r.ReadString("the settings");
        return h;
    }

    internal static int ReadSide(ByteReader r)
    {
        ulong v = r.ReadVarint();
        if (v < 1 || v > 65_536) throw new ReplayFormatException($"the file is damaged (a screen side of {v} pixels)");
        return (int)v;
    }

    public override string ToString() => $"fireline {gameVersion}, seed {seed}, {screenWidth}x{screenHeight}, options: {(arguments.Length == 0 ? "none" : string.Join(' ', arguments))}";
}
