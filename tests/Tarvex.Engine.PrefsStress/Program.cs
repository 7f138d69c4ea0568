using Tarvex.Engine;

namespace Tarvex.Engine.PrefsStress;

// Usage: Tarvex.Engine.PrefsStress <preferences file>
// Continues the counter found in the file and writes, forever, first a payload naming the next value and
// then the value itself. Any file a kill leaves behind must therefore hold a payload for the counter it
// holds, or for the one after it, and a counter no lower than any earlier run left.
public static class Program
{
    public static string Payload(int n) => $"{n}|{new string((char)('a' + n % 26), 1000 + n % 997)}";

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Tarvex.Engine.PrefsStress <preferences file>");
            return 2;
        }
        var log = new Log();
        log.AddSink(new ConsoleLogSink(LogLevel.Warning));
        var prefs = new Preferences(args[0], log);
        if (prefs.SetAsidePath != null) return 3;
        var n = prefs.GetInt("counter");
        var announced = false;
        while (true)
        {
            n++;
            prefs.SetString("payload", Payload(n));
            prefs.SetFloat("ratio", n / 7f);
            prefs.SetInt("counter", n);
            if (!announced)
            {
                Console.Out.WriteLine("writing");
                Console.Out.Flush();
                announced = true;
            }
        }
    }
}
