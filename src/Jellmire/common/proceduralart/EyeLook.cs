/*
 * Lists the eye expressions that the switch in Face.Eye paints.
 */
namespace Jellmire.Common.ProceduralArt;

public enum EyeLook { Open, LookUp, Happy, Closed, Cross, Heart, Angry, Squint }
