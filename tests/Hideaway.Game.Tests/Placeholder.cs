/// <summary>
/// Holds one empty test, which passes whenever the project builds and its tests run.
/// </summary>
public class PlaceholderGame { [Fact] public void Builds() { } }
