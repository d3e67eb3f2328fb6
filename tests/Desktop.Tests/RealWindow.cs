namespace Stackfort.Desktop.Tests;

/// <summary>
/// The window tests share one display and run one after another: a click lands on whatever window is on top at
/// that place, and the keyboard focus is the display's, so two games at once would disturb each other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class RealWindow : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "Real window";
}
