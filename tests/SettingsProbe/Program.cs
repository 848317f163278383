using System;
using System.Globalization;
using System.Text;
using Engine.Platform;

namespace SettingsProbe;

/// <summary>
/// Opens a settings file in its own process, runs get/set commands from the command line in order,
/// prints each read on its own line and saves before exiting.
/// Usage: SettingsProbe FILE [get TYPE KEY | set TYPE KEY VALUE]... with TYPE int, float or string.
/// SettingsProbe FILE churn saves one generation after another, printing "saved G" after each,
/// until it is killed (the kill runs) or a minute has passed.
/// A last command "exit" or "crash" ends differently: the changes go to the background writer,
/// which is held back a moment, and the process returns from Main (or dies of an unhandled
/// exception) without waiting for it, as a game ended by a signal or a fault would.
/// </summary>
static class Program
{
    static int Main(string[] args)
    {
        Console.OutputEncoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        if (args.Length < 1)
        {
            return Usage("missing file");
        }
        var store = new SettingsStore(args[0]);
        if (args.Length == 2 && args[1] == "churn")
        {
            return Churn(store);
        }
        int i = 1;
        while (i < args.Length)
        {
            string command = args[i];
            if (command == "get" && i + 2 < args.Length)
            {
                string key = args[i + 2];
                string? shown = args[i + 1] switch
                {
                    "int" => store.GetInt(key).ToString(CultureInfo.InvariantCulture),
                    "float" => store.GetFloat(key).ToString("R", CultureInfo.InvariantCulture),
                    "string" => store.GetString(key),
                    _ => null,
                };
                if (shown is null)
                {
                    return Usage("unknown type " + args[i + 1]);
                }
                Console.WriteLine(shown);
                i += 3;
            }
            else if ((command == "exit" || command == "crash") && i == args.Length - 1)
            {
                return EndWithoutWaiting(store, command == "crash");
            }
            else if (command == "set" && i + 3 < args.Length)
            {
                string key = args[i + 2];
                string value = args[i + 3];
                switch (args[i + 1])
                {
                    case "int":
                        store.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture));
                        break;
                    case "float":
                        store.SetFloat(key, float.Parse(value, CultureInfo.InvariantCulture));
                        break;
                    case "string":
                        store.SetString(key, value);
                        break;
                    default:
                        return Usage("unknown type " + args[i + 1]);
                }
                i += 4;
            }
            else
            {
                return Usage("bad command at argument " + i.ToString(CultureInfo.InvariantCulture));
            }
        }
        store.Save();
        return store.isDirty ? 1 : 0;
    }

    static int EndWithoutWaiting(SettingsStore store, bool crash)
    {
        Settings.Open(store);
        // Long enough that a process not waiting for the writer is gone before the file is.
        store.beforeWrite = () => System.Threading.Thread.Sleep(200);
        Settings.SaveIfDirty();
        if (crash)
        {
            throw new InvalidOperationException("SettingsProbe: crashing on purpose with a save under way");
        }
        return 0;
    }

    static int Churn(SettingsStore store)
    {
        int g = Generation.Check(store, out string? problem);
        if (problem is not null)
        {
            Console.Error.WriteLine("SettingsProbe: the store opened broken: " + problem);
            return 3;
        }
        // Bounded so a parent that died without killing us does not leave a writer behind.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromMinutes(1))
        {
            g++;
            Generation.Write(store, g);
            store.Save();
            if (store.isDirty)
            {
                Console.Error.WriteLine("SettingsProbe: generation " + g.ToString(CultureInfo.InvariantCulture) + " was not saved");
                return 1;
            }
            // Console output is flushed per line, so the parent sees every acknowledged save.
            Console.WriteLine("saved " + g.ToString(CultureInfo.InvariantCulture));
        }
        return 0;
    }

    static int Usage(string problem)
    {
        Console.Error.WriteLine("SettingsProbe: " + problem);
        Console.Error.WriteLine("usage: SettingsProbe FILE [get TYPE KEY | set TYPE KEY VALUE]... [exit | crash] | SettingsProbe FILE churn");
        return 2;
    }
}
