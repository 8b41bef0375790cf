/*
 * Selects how an Image shows itself; a new Image starts as Simple.
 */
namespace Skyreach.Platform.UI;

public enum ImageType { Simple, Sliced, Filled }
