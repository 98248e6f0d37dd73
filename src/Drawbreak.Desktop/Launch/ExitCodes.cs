/*
 * Gives ContentCheck.Run and GameLauncher.Play a shared set of result numbers.
 */
namespace Drawbreak.Desktop.Launch;

public static class ExitCodes
{
    public const int Done = 0;
    public const int CheckFailed = 1;
    public const int BadUsage = 2;
}
