/*
 * Names four kinds of content; an unset value reads as Standard.
 */
namespace Overtake.Platform.UI;

public enum ContentType
{
    Standard,
    Password,
    IntegerNumber,
    DecimalNumber,
}
