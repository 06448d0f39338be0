using Broadside.Game.Shared;
using Xunit;

namespace Broadside.Tests.Game;

/// <summary>The build settings come from the game's metadata; one missing or left empty reads the caller's default.</summary>
public class AjustesCompilacionTests
{
    [Theory]
    // Set in the project file (the ad units have defaults there).
    [InlineData("BroadsideAdUnitRevive", "revive")]
    [InlineData("BroadsideAdUnitRedraw", "redraw")]
    // Present but left empty in an ordinary build.
    [InlineData("BroadsideRatingPage", "(default)")]
    [InlineData("BroadsideCreditNames", "(default)")]
    // Not a setting at all.
    [InlineData("BroadsideNoSuchSetting", "(default)")]
    public void A_setting_reads_its_built_value_or_the_default(string clave, string esperado)
        => Assert.Equal(esperado, AjustesCompilacion.Leer(clave, "(default)"));
}
