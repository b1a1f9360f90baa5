/*
 * Hands the arguments to the command line and turns an exception escaping it into a crash report
 * and exit code 1.
 */
namespace Tilefall.Desktop;

static class Program
{
    static int Main(string[] args)
    {
        // Catches what other threads throw, which the catch below cannot see.
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Crash.Report(e.ExceptionObject as Exception);
        try
        {
            return CommandLine.Run(args, Console.Out, Console.Error);
        }
        catch (Exception e)
        {
            Crash.Report(e);
            return 1;
        }
        finally
        {
            Crash.CloseLog();
        }
    }
}
