/*
 * Selects where ParticleSystem.Spawn places a particle and which way it flies.
 */
namespace Skyreach.Platform.Effects;

public enum ParticleShape { Point, Sphere, Hemisphere, Cone, Box }
