using System.Runtime.CompilerServices;

// The window tests drive the internal demo runner and the rasteriser directly.
[assembly: InternalsVisibleTo("Drawbreak.Desktop.Tests")]
