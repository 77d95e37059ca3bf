using System.Numerics;

namespace Jellmire.Engine.Rendering;

/// <summary>A pose of the object at a time of a clip: scale factor, turn about z and offset from rest.</summary>
public readonly record struct PoseKey(float Time, Vector3 Scale, float TurnDegrees, Vector3 Offset)
{
    public static PoseKey At(float time, float scale = 1f, float turn = 0f, Vector3 offset = default) =>
        new(time, new Vector3(scale, scale, 1f), turn, offset);
}
