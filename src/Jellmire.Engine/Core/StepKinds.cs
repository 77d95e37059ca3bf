/*
 * Bit flags, so one value can name several repeating steps.
 */
namespace Jellmire.Engine.Core;

[Flags]
internal enum StepKinds
{
    None = 0,
    Physics = 1,
    Frame = 2,
    Late = 4,
    Gui = 8,
}
