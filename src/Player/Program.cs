// Fixes the heap threshold before the Player loads any picture, then exits with Run's code.
Player.NativeHeap.ReturnLargeBlocks();
return Player.PlayerApp.Run(args);
