/*
 * Two single-bit flags that can be combined: A | B is 3.
 */
namespace Test;

[Flags]
public enum TestEnum
{
    A = 1,
    B = 2,
}
