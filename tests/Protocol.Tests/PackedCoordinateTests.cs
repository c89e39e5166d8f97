/*
 * Checks that Encode cuts metres to whole centimetres, wraps past 16 bits (400 m is 40000, less
 * 65536 is -25536) and turns NaN into 0.
 */
using Protocol;

namespace Protocol.Tests;

public class PackedCoordinateTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1.239f, 123)]
    [InlineData(-1.239f, -123)]
    [InlineData(327.67f, 32767)]
    [InlineData(400f, -25536)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    public void Coordinates_pack_as_truncated_centimetres_in_16_bits(float metres, short packed)
    {
        Assert.Equal(packed, PackedCoordinate.Encode(metres));
    }
}
