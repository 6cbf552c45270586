using System.Globalization;
using Hookwire.Platform;

// Writes through the real progress store so that a test can kill this process at any moment, or run two of it
// against one folder. Every line on stdout is a fact the test checks the disk against; every log message of the
// store goes to stderr, where a test expects silence.
//
//   count DIR KEY              reads KEY, then writes KEY+1, KEY+2, ... for ever, printing "wrote N" after each
//   hammer DIR KEY BASE COUNT  waits for a line on stdin, then writes BASE+1 .. BASE+COUNT, and after each write
//                              reads the folder afresh through a new store, printing "read N"

if (args.Length < 3)
{
    return Usage();
}

var log = new EngineLog();
log.AddListener(e => Console.Error.WriteLine($"{e.Kind}: {e.Message}"));
var dir = args[1];
var key = args[2];

switch (args[0])
{
    case "count" when args.Length == 3:
        {
            var store = new FileProgressStore(dir, log);
            var value = store.GetInt(key, 0);
            Console.WriteLine($"start {value}");
            while (true)
            {
                value++;
                store.SetInt(key, value);
                if (!store.LastWriteSucceeded)
                {
                    Console.WriteLine($"failed {value}");
                    return 3;
                }

                Console.WriteLine($"wrote {value}");
            }
        }

    case "hammer" when args.Length == 5:
        {
            var baseValue = int.Parse(args[3], CultureInfo.InvariantCulture);
            var count = int.Parse(args[4], CultureInfo.InvariantCulture);
            var store = new FileProgressStore(dir, log);
            Console.WriteLine("ready");
            _ = Console.ReadLine();
            for (var i = 1; i <= count; i++)
            {
                store.SetInt(key, baseValue + i);
                if (!store.LastWriteSucceeded)
                {
                    Console.WriteLine($"failed {baseValue + i}");
                    return 3;
                }

                Console.WriteLine($"read {new FileProgressStore(dir, log).GetInt(key, 0)}");
            }

            return 0;
        }

    default:
        return Usage();
}

static int Usage()
{
    Console.Error.WriteLine("usage: count DIR KEY | hammer DIR KEY BASE COUNT");
    return 2;
}
