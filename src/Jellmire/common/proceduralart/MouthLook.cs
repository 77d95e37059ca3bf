/*
 * Lists eight mouth shapes; Smile is zero, hence the default value.
 */
namespace Jellmire.Common.ProceduralArt;

public enum MouthLook { Smile, OpenSmile, Fang, Oh, Wavy, Frown, Grin, Flat }
