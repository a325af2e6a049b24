namespace Vorlek.Elian;

/// <summary>The controller of the Elian lesson: an encyclopedia entry about the vicuña, read, completed,
/// remembered, organised, put in order and imitated in writing. Its tesk files are read from the folder
/// "elian" of the chosen language.</summary>
public sealed class Elian : Activity { }
