/*
 * Casts two numbers to block types, checks the names they print, and checks that the enum holds 64
 * values.
 */
using Unbroken.Data;

namespace Unbroken.Tests;

public class SmokeTests
{
    [Fact]
    public void BlockTypeNamesKeepTheirIrregularSpelling()
    {
        Assert.Equal("btBlock_Active_UpAndRight", ((Block_Type)47).ToString());
        Assert.Equal("btBlock_Active_DownAndLeft", ((Block_Type)50).ToString());
        Assert.Equal(64, Enum.GetValues<Block_Type>().Length);
    }
}
