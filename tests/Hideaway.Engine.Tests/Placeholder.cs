/// <summary>
/// Has an empty body, so it passes whenever the test project compiles.
/// </summary>
public class PlaceholderEngine { [Fact] public void Builds() { } }
