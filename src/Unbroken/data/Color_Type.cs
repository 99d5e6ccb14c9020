/*
 * Numbers the entries of the colour table: each value is its colour's position there, and in a
 * colour grid 0 marks a cell without a block.
 */
namespace Unbroken.Data;

/// <summary>Indices into the colour table <c>SSettings.colorArray</c>.</summary>
public enum Color_Type
{
    ctNone = 0,
    ctRed = 1,
    ctGreen = 2,
    ctPink = 3,
    ctPurple = 4,
    ctBlue = 5,
    ctCyan = 6,
    ctClaret = 7,
    ctBlack = 8,
    ctWhite = 9,
    ctBlueCharacterRed = 10,
    ctTibetanGreen = 11,
    ctDarkBlue = 12,
    ctOrange = 13,
    ctGreenGreen = 14,
    ctLuxuryGold = 15,
    ctDeepBlue = 16,
    ctSkyBlue = 17,
    ctExtremeDarkBlue = 18,
    ctOrangeRed = 19,
}
