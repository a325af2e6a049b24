namespace Vorlek.Abril;

/// <summary>The controller of the Abril lesson: a recipe card and a grandmother's messages. Its tesk files
/// are read from the folder "abril" of the chosen language.</summary>
public sealed class Abril : Activity { }
