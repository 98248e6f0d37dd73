/*
 * Hands the arguments to CommandLine.Run, whose result becomes the exit code.
 */
using Drawbreak.Desktop.Launch;

if (OperatingSystem.IsWindows())
    WindowsConsole.LetGoWhenAlone();
return CommandLine.Run(args);
