using System.Runtime.CompilerServices;

// The window tests reach the rasteriser and the texture cache directly.
[assembly: InternalsVisibleTo("Drawbreak.Desktop.Tests")]
