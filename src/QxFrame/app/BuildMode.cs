namespace QxFrame;

public enum BuildMode
{
    None = 0,
    Dev = 1,
    Test = 2,
    Preview = 3,
    Release = 4,
}
