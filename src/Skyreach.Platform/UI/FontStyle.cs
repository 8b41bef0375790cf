/*
 * Chooses between two text weights; Normal is zero, so an unset field means Normal.
 */
namespace Skyreach.Platform.UI;

public enum FontStyle { Normal, Bold }
