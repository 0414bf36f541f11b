-- The offer line, in the rich text markup of UIRichText; a content update can change it without a new build.
return "<outline=2,8,#4a2a00><color=#ffd24d><b>Lanterns</b></color></outline> for <strickout=#b0b2c8>20</strickout> 10 gems"
