using System.Runtime.CompilerServices;

// The desktop tests check the text path (the system's fonts, the layout, glyph coverage) without a window.
[assembly: InternalsVisibleTo("Pathmarch.Desktop.Tests")]
