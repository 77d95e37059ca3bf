/*
 * Selects body stretch, facial expression and extras in SlimeArt's drawing.
 */
namespace Jellmire.Common.ProceduralArt;

public enum SlimePose { Idle, Squash, Rise, Stretch, Jump, Wink, Death, Happy }
