namespace Skyreach.Characters;

/// <summary>
/// The cut of the top: sleeves, neckline and hem. <see cref="Uniform"/> is an officer's collared shirt with
/// pockets and shoulder straps; <see cref="Suit"/> is a close-fitting body suit down to the wrists.
/// </summary>
public enum ShirtStyle { TShirt, LongSleeve, Collared, Uniform, Hoodie, Suit }
