/*
 * Adds nothing of its own, so its behaviour is what it inherits from FrameCounterBase.
 */
using Jellmire.Engine;

namespace Jellmire.Engine.Tests.Core;

public sealed class InheritedFrameCounter : FrameCounterBase;
