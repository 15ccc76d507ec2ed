namespace Pathmarch.Desktop;

/// <summary>A font file and the face to read from it (0 unless the file is a collection).</summary>
internal readonly record struct FontSource(string Path, int FaceIndex);
