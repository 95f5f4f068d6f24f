-- The intro movie: plays the built-in movie named by the deployment (if any) full screen, then
-- goes on; a click or a key skips it.
intro = {}

function intro.Play(after)
  local name = CMovieManager.IntroMovie
  if name == nil or name == "" then
    after()
    return
  end
  local movies = CMovieManager.getInstance()
  movies:PlayMovie(name)
  local function wait()
    if movies:IsPlaying() then
      TimeManager.RunAfterFrame(1, wait, nil)
    else
      DB.Log("intro: the movie is over")
      after()
    end
  end
  wait()
end
