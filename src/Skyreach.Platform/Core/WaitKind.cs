/*
 * Tags a wait with one kind; None is the zero default.
 */
namespace Skyreach.Platform.Core;

internal enum WaitKind { None, NextFrame, GameTime, RealTime, EndOfFrame, FixedUpdate, Until, While, Async, Routine }
