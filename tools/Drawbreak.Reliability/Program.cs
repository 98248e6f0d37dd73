/*
 * Hands the command line to Suites.Run, whose result becomes the exit code.
 */
using Drawbreak.Reliability;

return Suites.Run(args);
