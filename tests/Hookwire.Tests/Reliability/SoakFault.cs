namespace Hookwire.Tests.Reliability;

/// <summary>A rule of a sound game that a soak found broken, with what led to it.</summary>
internal sealed class SoakFault(string message) : Exception(message);
