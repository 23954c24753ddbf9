namespace Sketchport.Data;

/// <summary>
/// Base of the records the layered-image import tool keeps on the scene objects it builds. The client reads none of
/// them at run time; they only have to survive cloning and saving unchanged.
/// </summary>
public class PSData
{
}
