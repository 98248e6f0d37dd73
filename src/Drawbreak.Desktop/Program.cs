/*
 * Hands the arguments to CommandLine.Run and returns its result as exit code.
 */
using Drawbreak.Desktop.Launch;

return CommandLine.Run(args);
