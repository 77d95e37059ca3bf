/*
 * Selects colours, build and details in SlimeArt's switches and checks.
 */
namespace Jellmire.Common.ProceduralArt;

public enum SlimeKind { Pibbo, Magma, Bubble, Quartzel }
