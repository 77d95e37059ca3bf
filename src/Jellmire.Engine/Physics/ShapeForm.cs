/*
 * Picks the fixture MakeShape builds: Circle a circle, otherwise a box.
 */
using nkast.Aether.Physics2D.Dynamics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Jellmire.Engine.Physics;

internal enum ShapeForm { None, Box, Circle }
