/*
 * Runs a memory game on a floor of tiles as a two-state loop. The set-up fills two lists with the
 * same tiles: the order of `tempTiles` decides which picture a tile gets, that of `tempTiles_2`
 * when it is revealed. While `stateShowingCards` is true, the step shows and hides tiles batch by
 * batch; afterwards it puts the target picture on the banners, drops the tiles that don't carry
 * it, then deals again and counts a round. Set-up must come before the first step, and each
 * shuffle before its deal, since pictures go out by list position.
 */
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Game.Match;

/// <summary>
/// The memory-floor rounds: the set-up called from <see cref="Initialize"/>, the round step called every frame
/// of play, and the two helpers that deal the tiles. The fields they use stand with the others in GameManager.cs,
/// in their declared order.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>Shuffles both lists in place, each with its own draws (the dealing and the reveal order).</summary>
    public void ShuffleAssignTiles(List<Transform> ts, List<Transform> ts_2)
    {
        int n = ts.Count;
        for (int i = 0; i < n - 1; i++)
        {
            // The draw starts at i, so an entry may stay where it is and places already settled
            // are not disturbed.
            int r = Random.Range(i, n);
            (ts[i], ts[r]) = (ts[r], ts[i]);
            if (i < ts_2.Count)
            {
                // The upper end is held to both counts: a shorter second list is never indexed
                // past its end, and entries of a longer one beyond n stay put.
                int r2 = Random.Range(i, Math.Min(n, ts_2.Count));
                (ts_2[i], ts_2[r2]) = (ts_2[r2], ts_2[i]);
            }
        }
    }

    /// <summary>Deals distinct pictures into <paramref name="mySprites"/> and onto the tiles, a block per picture.</summary>
    public void FillTilesSprites(List<Sprite?> mySprites)
    {
        mySprites.Clear();
        // At most one picture fewer than the holder has, so the pool below cannot run empty while
        // dealing.
        int s = Math.Clamp((int)cardsPerRound, 0, Math.Max(0, spritesHolder.Length - 1));
        // A working copy of the pictures: taking each drawn one out keeps the deal distinct and
        // leaves `spritesHolder` whole.
        List<Sprite?> pool = _undealt;
        pool.Clear();
        pool.AddRange(spritesHolder);
        for (int i = 0; i < s; i++)
        {
            int k = Random.Range(0, pool.Count);
            mySprites.Add(pool[k]);
            pool.RemoveAt(k);
        }

        int n = tempTiles.Count;
        if (s == 0)
        {
            // Nothing to deal: the tiles keep their pictures, hidden.
            for (int i = 0; i < n; i++)
            {
                SetPicture(tempTiles[i], null, false, false);
            }

            return;
        }

        // Whole tiles per picture. With 16 tiles and 3 pictures b is 5: tiles 0-4, 5-9 and 10-14
        // get one picture each, and tile 15 is left for the loop after.
        int b = n / s;
        for (int g = 0; g < s; g++)
        {
            for (int i = g * b; i < (g * b) + b; i++)
            {
                SetPicture(tempTiles[i], mySprites[g], true, false);
            }
        }

        // Tiles left over by the division take the last picture dealt, so none keeps one from an
        // earlier round.
        for (int i = s * b; i < n; i++)
        {
            SetPicture(tempTiles[i], mySprites[s - 1], true, false);
        }
    }

    private void SetUpMemoryFloor()
    {
        tempTiles = new List<Transform>();
        tempTiles_2 = new List<Transform>();
        if (tilesHolder != null)
        {
            for (int i = 0; i < tilesHolder.ChildCount; i++)
            {
                tempTiles.Add(tilesHolder.GetChild(i));
                tempTiles_2.Add(tilesHolder.GetChild(i));
            }
        }

        ShuffleAssignTiles(tempTiles, tempTiles_2);
        FillTilesSprites(tempSprites);
    }

    /// <summary>
    /// Both counters grow at the end of each call, so the tests above that point see the time
    /// gathered up to the previous frame.
    /// </summary>
    private void MemoryFloorStep()
    {
        int whole = (int)cardsPerRound;
        int n = tempTiles.Count;
        if (!stateShowingCards)
        {
            // `tilesDisabled` lets the drop happen once per round, halfway through the wait.
            if (memoryCounter > 0.5f * timeInBetweenRounds && !tilesDisabled)
            {
                for (int i = 0; i < n; i++)
                {
                    tempTiles[i].GameObject.SetActive(false);
                }

                // The target is `tempSprites[0]`, dealt to the first block of `tempTiles`, so
                // switching the first b back on leaves tiles that carry it. A count of zero or
                // less keeps the whole floor.
                int b = whole > 0 ? n / whole : n;
                for (int i = 0; i < b && i < n; i++)
                {
                    tempTiles[i].GameObject.SetActive(true);
                    ShowPicture(tempTiles[i], true);
                }

                // With one picture or none there is no wrong tile, so the rest come back too.
                if (tempSprites.Count <= 1)
                {
                    for (int i = b; i < n; i++)
                    {
                        tempTiles[i].GameObject.SetActive(true);
                        ShowPicture(tempTiles[i], true);
                    }
                }

                bigFloorCollider?.SetActive(false);
                tilesDisabled = true;
            }

            if (memoryCounter > timeInBetweenRounds)
            {
                // `memoryIntervalCounter` is not reset here: it ran on through the wait, so the
                // first batch can show on the next step if the wait lasted at least `timePerCard`.
                tilesDisabled = false;
                memoryCounter = 0f;
                stateShowingCards = true;
                ShuffleAssignTiles(tempTiles, tempTiles_2);
                FillTilesSprites(tempSprites);
                for (int i = 0; i < n; i++)
                {
                    tempTiles[i].GameObject.SetActive(true);
                    ShowPicture(tempTiles[i], false);
                }

                bigFloorCollider?.SetActive(true);
                foreach (GameObject? banner in bannerSpritesObj)
                {
                    banner?.SetActive(false);
                }

                roundsCounter++;
            }
        }
        else if (memoryIntervalCounter >= timePerCard)
        {
            memoryIntervalCounter = 0f;
            int k = cardsPerRoundCounter;
            int tileCount = tilesHolder?.ChildCount ?? 0;
            // Showing and hiding take turns, one `timePerCard` apart; `cardsPerRoundCounter` moves
            // on only when a batch is shown.
            if (!showingCard)
            {
                showingCard = true;
                Debug.Log($"{cardsPerRound * k} {cardsPerRound * (k + 1)}");
                for (int i = Math.Max(0, k * whole); i < cardsPerRound * (k + 1) && i < tempTiles_2.Count; i++)
                {
                    Debug.Log($"{i}");
                    Reveal(tempTiles_2[i], true);
                }

                cardsPerRoundCounter = k + 1;
                // The last batch also takes all remaining tiles. With 8 tiles and 2 per batch the
                // limit is 3, so k = 2 shows tiles 4 and 5, then 6 and 7 as well.
                if (k + 1 >= (tileCount / cardsPerRound) - 1f)
                {
                    // A count below zero would start before the first tile.
                    for (int j = Math.Max(0, (k + 1) * whole); j < tempTiles_2.Count; j++)
                    {
                        Debug.Log($"{j}");
                        Reveal(tempTiles_2[j], true);
                    }
                }
            }
            else
            {
                showingCard = false;
                // k already counts the batch on show, so that batch starts at k - 1.
                for (int i = Math.Max(0, (k - 1) * whole); i < cardsPerRound * k && i < tempTiles_2.Count; i++)
                {
                    Debug.Log($"DISABLING: {i}");
                    Reveal(tempTiles_2[i], false);
                }

                // Same limit as when showing, with k already raised, so the tiles added to the
                // last batch are hidden along with it and the reveal ends.
                if (k >= (tileCount / cardsPerRound) - 1f)
                {
                    for (int j = Math.Max(0, k * whole); j < tempTiles_2.Count; j++)
                    {
                        Debug.Log($"{j}");
                        Reveal(tempTiles_2[j], false);
                    }

                    cardsPerRoundCounter = 0;
                    // Starts the wait from zero; time gathered during the reveal would otherwise
                    // drop the tiles at once.
                    memoryCounter = 0f;
                    stateShowingCards = false;
                    Sprite? targetPicture = tempSprites.Count > 0 ? tempSprites[0] : null;
                    foreach (GameObject? banner in bannerSpritesObj)
                    {
                        if (banner == null)
                        {
                            continue;
                        }

                        banner.SetActive(true);
                        SpriteRenderer? sr = banner.GetComponent<SpriteRenderer>();
                        if (sr != null)
                        {
                            sr.Sprite = targetPicture;
                        }
                    }
                }
            }
        }

        memoryCounter += Time.DeltaTime;
        memoryIntervalCounter += Time.DeltaTime;
        if (roundsCounter >= rounds)
        {
            GameDone(true);
        }
    }

    private void Reveal(Transform tile, bool revealed)
    {
        MeshRenderer? mr = tile.GameObject.GetComponent<MeshRenderer>();
        if (mr != null)
        {
            mr.Material = revealed ? mat2 : mat1;
        }

        ShowPicture(tile, revealed);
    }

    /// <summary>
    /// The picture is the tile's first child; a tile without children is passed over.
    /// </summary>
    private static void ShowPicture(Transform tile, bool shown)
    {
        if (tile.ChildCount > 0)
        {
            tile.GetChild(0).GameObject.SetActive(shown);
        }
    }

    /// <summary>
    /// With `assign` false the sprite is left alone and `picture` is ignored; only the visibility
    /// changes.
    /// </summary>
    private static void SetPicture(Transform tile, Sprite? picture, bool assign, bool shown)
    {
        if (tile.ChildCount == 0)
        {
            return;
        }

        GameObject pictureObject = tile.GetChild(0).GameObject;
        if (assign)
        {
            SpriteRenderer? sr = pictureObject.GetComponent<SpriteRenderer>();
            if (sr != null)
            {
                sr.Sprite = picture;
            }
        }

        pictureObject.SetActive(shown);
    }
}
