/*
 * States an on-screen keyboard can report: visible, or how it closed.
 */
namespace Fendrel.PlayKit;

public enum KeyboardStatus
{
    Visible,
    Done,
    Canceled,
    LostFocus,
}
