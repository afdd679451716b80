/*
 * Keys the pictures in PowerupsAsset and lists a bundle's power-up prizes.
 */
namespace Lanebrawl.Core;

public enum PowerupType
{
    feverMode = 0,
}
