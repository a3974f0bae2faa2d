/*
 * Selects whether Transform.Rotate applies its turn before (Self) or after (World) the existing
 * rotation.
 */
namespace Clearway.Engine.Core;

public enum Space { Self, World }
