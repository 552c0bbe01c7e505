using System.Collections;
using Brickfall.Platform;
using Brickfall.Runtime;

namespace Tavrik;

public static partial class Utils
{
    /// <summary>
    /// Delayed routine (start it with StartCoroutine) that shows a local picture in the raw image. A plain path
    /// gets "file:///" in front. On failure the error is logged and the image keeps its picture.
    /// </summary>
    public static IEnumerator SetTexture(RawImage uiImage, string textureLocalUrl)
    {
        var url = textureLocalUrl.Contains(PictureLoad.FileUrlPrefix, StringComparison.Ordinal)
            ? textureLocalUrl
            : PictureLoad.FileUrlPrefix + textureLocalUrl;
        var load = new PictureLoad(url);
        while (!load.IsDone) yield return null;
        Debug.Log("OnSetTexture www.error = " + load.Error);
        if (load.Error.Length == 0 && load.Texture is not null) uiImage.TexturePath = load.Texture.Path;
    }
}
