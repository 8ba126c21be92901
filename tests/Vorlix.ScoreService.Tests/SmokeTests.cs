/*
 * Passes whenever the test project compiles and its runner starts.
 */
namespace Vorlix.ScoreService.Tests;

public class SmokeTests
{
    [Fact]
    public void Builds() => Assert.True(true);
}
